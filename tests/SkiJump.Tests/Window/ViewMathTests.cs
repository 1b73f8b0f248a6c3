using System.Numerics;
using SkiJump.Desktop;
using SkiJump.Platform;

namespace SkiJump.Tests.Window;

/// <summary>The renderer's camera matrices against the world's conventions (x right, y up, z forward; the hill
/// descends toward -z), checked on the numbers alone, without a window.</summary>
[Collection(SerialTests.Name)]
public class ViewMathTests
{
    private static Vector3 Ndc(Vector3 world, Vector3 eye, Quaternion rot, out float w)
    {
        var m = ViewMath.View(eye, rot) * ViewMath.Perspective(60, 16f / 9f, 0.05f, 3000);
        var c = Vector4.Transform(new Vector4(world, 1), m);
        w = c.W;
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    // camera yaw (degrees), world point -> expected screen side (+1 right / up, -1 left / down)
    [InlineData(0, 2, 0, 10, 1, 0)]      // facing +z: +x is to the right
    [InlineData(0, -2, 0, 10, -1, 0)]
    [InlineData(0, 0, 2, 10, 0, 1)]      // +y is up
    [InlineData(180, 2, 0, -10, -1, 0)]  // facing down the hill (-z): +x is to the left
    [InlineData(180, 0, -20, -60, 0, -1)] // the landing slope below and ahead is in view, low on the screen
    [InlineData(90, 10, 0, 2, -1, 0)]    // yaw right faces +x; +z is then to the left
    public void PointsLandOnTheExpectedSideOfTheScreen(float yaw, float x, float y, float z, int sideX, int sideY)
    {
        var ndc = Ndc(new Vector3(x, y, z), Vector3.Zero, MathX.Euler(0, yaw, 0), out float w);
        Assert.True(w > 0, "in front of the camera");
        Assert.InRange(ndc.X, -1, 1);
        Assert.InRange(ndc.Y, -1, 1);
        Assert.InRange(ndc.Z, -1, 1);
        if (sideX != 0) Assert.Equal(sideX, MathF.Sign(ndc.X));
        else Assert.Equal(0, ndc.X, 3);
        if (sideY != 0) Assert.Equal(sideY, MathF.Sign(ndc.Y));
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFar()
    {
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 0.05f), Vector3.Zero, Quaternion.Identity, out _).Z, 3);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 3000), Vector3.Zero, Quaternion.Identity, out _).Z, 3);
        Ndc(new Vector3(0, 0, -5), Vector3.Zero, Quaternion.Identity, out float behind);
        Assert.True(behind < 0);
    }

    [Fact]
    public void FacesTurnedToTheCameraAreClockwiseOnScreenWhichIsWhatCullingKeeps()
    {
        // A box in front of a camera that looks down the hill, turned a little so three faces show.
        var mesh = Primitives.Box(Vector3.One);
        var world = Matrix4x4.CreateFromQuaternion(MathX.Euler(20, 30, 0)) * Matrix4x4.CreateTranslation(0, 0, -6);
        var eye = new Vector3(0, 0.5f, 0);
        var rot = MathX.Euler(5, 180, 0);
        int facing = 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var p = new Vector3[3];
            for (int k = 0; k < 3; k++) p[k] = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + k]], world);
            var normal = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
            bool towardCamera = Vector3.Dot(normal, eye - p[0]) > 0;
            var s = new Vector3[3];
            for (int k = 0; k < 3; k++) s[k] = Ndc(p[k], eye, rot, out _);
            float area = (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[2].X - s[0].X) * (s[1].Y - s[0].Y);
            Assert.Equal(towardCamera, area < 0); // clockwise = kept; GL's counter-clockwise front is culled
            if (towardCamera) facing++;
        }
        Assert.Equal(6, facing); // three faces, two triangles each
    }

    [Theory]
    // sphere centre and radius -> inside the view
    [InlineData(0, 0, 50, 1, true)]
    [InlineData(0, 0, -50, 1, false)]      // behind
    [InlineData(0, 0, -50, 60, true)]      // behind but large enough to reach around the camera
    [InlineData(200, 0, 50, 5, false)]     // far off to the right
    [InlineData(0, 0, 4000, 10, false)]    // beyond the far plane
    public void ViewCullingKeepsOnlySpheresThatReachIntoTheView(float x, float y, float z, float r, bool inside)
    {
        var planes = new Vector4[6];
        ViewMath.FrustumPlanes(ViewMath.View(Vector3.Zero, Quaternion.Identity)
            * ViewMath.Perspective(60, 16f / 9f, 0.05f, 3000), planes);
        Assert.Equal(inside, ViewMath.InFrustum(planes, Matrix4x4.Identity, new Vector3(x, y, z), r));
        // Placed by a scaled transform, the sphere grows with it: a unit sphere 5 m behind, scaled by 10, reaches in.
        var behindScaled = Matrix4x4.CreateScale(10) * Matrix4x4.CreateTranslation(0, 0, -5);
        Assert.True(ViewMath.InFrustum(planes, behindScaled, Vector3.Zero, 1));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)] // odd sizes: no column lost or shared between the eyes
    [InlineData(801, 600)]
    public void TheEyesTileTheStereoImageAndKeepTheWindowsProportions(int w, int h)
    {
        var (sw, sh) = StereoView.TargetSize(w, h);
        Assert.True(sw >= w && sh >= h, "the eyes are drawn at least at window size");
        foreach (int width in new[] { w, sw })
        {
            var (l, r) = (StereoView.EyeSpan(width, 0), StereoView.EyeSpan(width, 1));
            Assert.Equal(0, l.X);
            Assert.Equal(l.X + l.Width, r.X);
            Assert.Equal(width, r.X + r.Width);
        }
        // Each eye's drawn image and its place in the window have the same shape, so text is not squashed.
        for (int eye = 0; eye < 2; eye++)
        {
            float drawn = StereoView.EyeSpan(sw, eye).Width / (float)sh;
            float shown = StereoView.EyeSpan(w, eye).Width / (float)h;
            Assert.InRange(drawn / shown, 0.97f, 1.03f);
        }
    }

    [Theory]
    [InlineData(640, 720)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    public void TheLensOutlineHoldsEveryPixelTheLensShowsAndLeavesTheCornersOut(int ew, int h)
    {
        var outline = StereoView.LensOutline(96, StereoView.LensK);
        int shown = 0, drawn = 0, total = 0;
        for (int y = 0; y < h; y += 2)
            for (int x = 0; x < ew; x += 2)
            {
                var p = new Vector2((x + 0.5f) / ew * 2 - 1, (y + 0.5f) / h * 2 - 1);
                var d = StereoView.LensMap(p, StereoView.LensK);
                bool lens = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) <= 1;
                bool fan = InFan(outline, p);
                Assert.False(lens && !fan, $"pixel ({x}, {y}) shows the image but lies outside the outline");
                total++;
                if (lens) shown++;
                if (fan) drawn++;
            }
        // The lens shows black in about an eighth of the half; the outline should leave most of that undrawn.
        Assert.InRange(shown / (double)total, 0.85, 0.9);
        Assert.InRange((drawn - shown) / (double)total, 0, 0.04);
    }

    private static bool InFan(Vector2[] outline, Vector2 p)
    {
        for (int i = 1; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[i + 1 < outline.Length ? i + 1 : 1];
            if (Cross(a, p) >= 0 && Cross(p, b) >= 0 && Cross(b - a, p - a) >= 0) return true;
        }
        return false;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    /// <summary>Where the sky's gradient is between the horizon (0) and the zenith (1) or the ground's haze (-1), for
    /// a ray of height <paramref name="y"/>, as the sky's shader has it.</summary>
    private static double Gradient(double y) => y >= 0 ? Math.Pow(Math.Min(y, 1), 0.55) : -Math.Min(-y * 6, 1);

    [Fact]
    public void TheSkyDomesInterpolatedGradientStaysWithinAFractionOfALevel()
    {
        var rings = SkiJump.Desktop.SkyPass.RingElevations();
        Assert.Equal(0f, rings[SkiJump.Desktop.SkyPass.RingsDown]);
        Assert.Equal(MathF.PI / 2, rings[^1], 5);
        Assert.True(Math.Sin(rings[0]) <= -1.0 / 6 + 1e-6, "below the lowest ring the haze must already be full");
        double worst = 0;
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            // A ray at elevation e meets the flat band between two rings at a share t of the way up it; the pixel
            // gets the corners' colours mixed by t.
            var a = new Vector2(MathF.Cos(rings[r]), MathF.Sin(rings[r]));
            var b = new Vector2(MathF.Cos(rings[r + 1]), MathF.Sin(rings[r + 1]));
            for (int i = 1; i < 64; i++)
            {
                double e = rings[r] + (rings[r + 1] - rings[r]) * i / 64.0;
                double dx = Math.Cos(e), dy = Math.Sin(e);
                double t = (dx * a.Y - dy * a.X) / (dy * (b.X - a.X) - dx * (b.Y - a.Y));
                double shown = Gradient(a.Y) + (Gradient(b.Y) - Gradient(a.Y)) * t;
                worst = Math.Max(worst, Math.Abs(shown - Gradient(dy)));
            }
        }
        // The colours differ by well under one level in 255 over the whole gradient.
        Assert.InRange(worst * 255, 0, 0.75);
    }
}
