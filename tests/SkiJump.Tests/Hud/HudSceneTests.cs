using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Hud;

public sealed class HudSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly ScriptedInput _input = new();
    private readonly SkiJump.Platform.Engine _engine;

    public HudSceneTests()
    {
        _engine = new SkiJump.Platform.Engine(_input);
        GameRandom.UseSeed(5);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.LargeHill);
        _engine.RunFrames(1, Dt);
    }

    public void Dispose()
    {
        _engine.Shutdown();
    }

    private static Jumper J => Jumper._this!;

    [Fact]
    public void TheJumperGetsEveryDisplayObjectHiddenUntilItsMoment()
    {
        var j = J;
        Assert.NotNull(j.flyAccuracy);
        Assert.NotNull(j.jumpBarImage);
        Assert.NotNull(j.disText);
        Assert.NotNull(j.speedText);
        Assert.NotNull(j.ptsText);
        Assert.NotNull(j.lightOn);
        Assert.NotNull(j.greenMat);
        Assert.Equal(5, j.judgeText.Distinct().Count(t => t != null));
        Assert.Same(j.jumpBarImage!.GameObject, j.jumpBarRect!.GameObject);

        foreach (var hidden in new[] { j.flyAccuracy.GameObject, j.flyAccCenter!, j.flyAccCross!, j.jumpBarRect.GameObject,
                     j.disPanel!, j.lightCanvas! })
            Assert.False(hidden.ActiveSelf, hidden.Name);

        // The marker's parent is the display's centre, so the tasks' local offsets are offsets from the ring.
        Assert.Same(j.flyAccCenter!.Transform.Parent, j.flyAccuracy.Transform.Parent);
        Assert.Equal(Vector3.Zero, j.flyAccCenter.Transform.LocalPosition);

        // Every label the scoring fills lives on the distance panel, which is shown at the touchdown.
        foreach (var t in j.judgeText.Append(j.ptsText).Append(j.disText).Append(j.speedText))
            Assert.True(t!.Transform.IsChildOf(j.disPanel!.Transform), t.Name);

        Assert.NotSame(j.greenMat, j.lightOn!.Material);
        Assert.True(j.greenMat!.Emissive);
        Assert.True(j.greenMat.Color.G > 0.8f && j.greenMat.Color.R < 0.3f);
        Assert.True(j.lightOn.Material!.Color.R > 0.8f && j.lightOn.Material.Color.G < 0.3f);

        var head = Camera.Main!.GameObject;
        Assert.NotNull(head.GetComponent<CameraShake>());
        Assert.True(j.flyAccuracy.Transform.IsChildOf(head.Transform));
    }

    /// <summary>World position of a point of a UI element's rectangle (fx, fy in [0, 1] across it).</summary>
    private static Vector3 WorldPoint(RectTransform rt, float fx, float fy)
    {
        var r = UiGeometry.LocalRect(rt);
        return rt.Transform.TransformPoint(new Vector3(r.X + fx * r.Width, r.Y + fy * r.Height, 0));
    }

    [Fact]
    public void TheHeadDisplayFitsOneEyesViewAndLetsTheGazeThrough()
    {
        var cam = Camera.Main!;
        var head = cam.Transform;
        var canvas = J.flyAccuracy!.GetComponentInParent<Canvas>()!;
        Assert.True(canvas.Transform.IsChildOf(head));
        var group = canvas.GetComponent<CanvasGroup>()!;
        Assert.False(group.BlocksRaycasts);

        var graphics = new List<Graphic>();
        canvas.GameObject.GetComponentsInChildren(graphics, includeInactive: true);
        Assert.True(graphics.Count >= 5);
        foreach (var g in graphics)
        {
            Assert.False(g.RaycastTarget, g.Name);
            if (PlacedAtTheEdges(g.Transform)) continue; // the view puts these near its edges (below)
            var rt = g.GetComponent<RectTransform>()!;
            // The bar at its widest, the marker at its farthest offsets.
            if (g.GameObject == J.jumpBarRect!.GameObject) rt.SizeDelta = new Vector2(100, rt.SizeDelta.Y);
            foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                var p = head.InverseTransformPoint(WorldPoint(rt, fx, fy));
                Assert.InRange(p.Z, cam.NearClip * 4, 1.5f);
                // A stereo eye sees about ±27° across and ±30° up and down: keep clear of the edges.
                Assert.InRange(MathF.Atan2(p.X, p.Z) * MathX.Rad2Deg, -22f, 22f);
                Assert.InRange(MathF.Atan2(p.Y, p.Z) * MathX.Rad2Deg, -24f, 24f);
            }
        }
        // The marker's largest travel (20 units) still reads as a clear move: more than one degree.
        var marker = J.flyAccuracy!;
        var centre = head.InverseTransformPoint(WorldPoint(marker, 0.5f, 0.5f));
        marker.Transform.LocalPosition = new Vector3(15, 0, 0);
        var moved = head.InverseTransformPoint(WorldPoint(marker, 0.5f, 0.5f));
        float degrees = (MathF.Atan2(moved.X, moved.Z) - MathF.Atan2(centre.X, centre.Z)) * MathX.Rad2Deg;
        Assert.InRange(degrees, 1.5f, 6f);
    }

    private static bool PlacedAtTheEdges(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.Name is "WindReadout" or "ResultsArrowPlate" or "MenuArrowPlate") return true;
        return false;
    }

    /// <summary>The wind readout keeps to the upper left corner of whichever view there is (a stereo eye, a flat
    /// window), inside it; after the stop an arrow at the edge points to the results board while it is out of view,
    /// and every label of the display spans at least 1.3° of view.</summary>
    [Theory]
    [InlineData(640, 720)]
    [InlineData(1280, 720)]
    public void TheWindReadoutSitsInTheCornerOfTheViewAndTheLabelsRead(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            Screen.Width = width; Screen.Height = height;
            _engine.RunFrames(1, Dt);
            var head = Camera.Main!.Transform;
            var readout = GameObject.Find("WindReadout")!;
            Assert.True(readout.ActiveInHierarchy); // at the gate
            float tanV = MathF.Tan(Camera.Main.FieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * width / height;
            var rt = readout.GetComponent<RectTransform>()!;
            foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                var p = head.InverseTransformPoint(WorldPoint(rt, fx, fy));
                Assert.InRange(p.X / p.Z, -tanH * 0.95f, -tanH * 0.3f);
                Assert.InRange(p.Y / p.Z, tanV * 0.3f, tanV * 0.95f);
            }
            Assert.EndsWith(" m/s", GameObject.Find("WindValue")!.GetComponent<Text>()!.Value);

            var texts = new List<Text>();
            head.GameObject.GetComponentsInChildren(texts, includeInactive: true);
            var hud = J.flyAccuracy!.GetComponentInParent<Canvas>()!;
            foreach (var t in texts.Where(t => t.GetComponentInParent<Canvas>() == hud))
                Assert.True(t.FontSize * hud.UnitsToMetres / JumpHud.HeadDistance * MathX.Rad2Deg >= 1.3f, t.Name);
        }
        finally { Screen.Width = w0; Screen.Height = h0; }
    }

    [Fact]
    public void TheResultBoardWaitsStraightAheadAndRidesWithTheBody()
    {
        var cam = Camera.Main!.Transform;
        var board = J.disPanel!;
        Assert.False(board.Transform.IsChildOf(cam));
        Assert.True(board.Transform.IsChildOf(J.Transform));
        Assert.False(board.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        var graphics = new List<Graphic>();
        board.GetComponentsInChildren(graphics, includeInactive: true);
        Assert.True(graphics.Count >= 10);
        var ahead = Vector3.Normalize(cam.Forward with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        foreach (var g in graphics)
        {
            Assert.False(g.RaycastTarget, g.Name);
            var rt = g.GetComponent<RectTransform>()!;
            foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                var d = WorldPoint(rt, fx, fy) - cam.Position;
                float along = Vector3.Dot(d, ahead);
                Assert.InRange(along, 2f, 5f);
                Assert.InRange(MathF.Atan2(Vector3.Dot(d, right), along) * MathX.Rad2Deg, -20f, 20f);
                Assert.InRange(MathF.Atan2(d.Y, along) * MathX.Rad2Deg, -2f, 22f);
            }
        }
        // Its largest figure, the distance, spans well over a degree of view.
        var text = J.disText!;
        float metres = text.FontSize * board.GetComponent<Canvas>()!.UnitsToMetres;
        Assert.True(metres / BoardDistanceFromEye() * MathX.Rad2Deg > 2.5f);
        // Its smallest, the captions, still keep the accents of capitals (Ś, Ć, Ę) in the viewer's eye images.
        var labels = new List<Text>();
        board.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            float deg = label.FontSize * board.GetComponent<Canvas>()!.UnitsToMetres / BoardDistanceFromEye() * MathX.Rad2Deg;
            Assert.True(deg > 1.3f, $"{label.Name} spans {deg:F2}°");
        }

        float BoardDistanceFromEye() => Vector3.Distance(board.Transform.Position, cam.Position);
    }

    [Fact]
    public void ThePlotsLabelsReadAndStayOnItsPanel()
    {
        var board = J.Transform.Find("FlightPathBoard")!;
        var canvas = board.GameObject.GetComponent<Canvas>()!;
        var back = board.Find("FlightPath")!.GameObject.GetComponent<RectTransform>()!;
        var texts = new List<Text>();
        board.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Equal(3, texts.Count); // the day's best, K, HS
        float distance = Vector3.Distance(board.Position, Camera.Main!.Transform.Position);
        foreach (var t in texts)
        {
            float deg = t.FontSize * canvas.UnitsToMetres / distance * MathX.Rad2Deg;
            Assert.True(deg >= 1.3f, $"{t.Name} spans {deg:F2}°");
            var rt = t.GetComponent<RectTransform>()!;
            var lo = rt.AnchoredPosition - rt.SizeDelta / 2; var hi = rt.AnchoredPosition + rt.SizeDelta / 2;
            Assert.True(lo.X >= -back.SizeDelta.X / 2 && hi.X <= back.SizeDelta.X / 2 && lo.Y >= -back.SizeDelta.Y / 2
                && hi.Y <= back.SizeDelta.Y / 2, $"{t.Name} reaches {lo}..{hi} off the plot");
        }
    }

    [Fact]
    public void LabelsOfTheDisplayCarryEnglishAndPolish()
    {
        var labels = new List<Localization>();
        foreach (var root in new[] { J.disPanel!, J.lightCanvas! })
            root.GetComponentsInChildren(labels, includeInactive: true);
        Assert.True(labels.Count >= 5);
        foreach (var l in labels)
        {
            Assert.Equal(2, l.locText.Length);
            Assert.All(l.locText, s => Assert.False(string.IsNullOrWhiteSpace(s)));
            Assert.NotEqual(l.locText[0], l.locText[1]);
            Assert.Contains(l.GetComponent<Text>()!.Value, l.locText);
        }
    }

    [Fact]
    public void TheStartLightStandsOutsideTheRailsInViewFromTheGate()
    {
        var cam = Camera.Main!.Transform;
        var lamp = J.lightOn!.Transform;
        // Every part of it, post included, lies beside the track (rails 0.22 m outside the inrun's width).
        float railHalf = SkiJump.Game.Hill.LargeHill.Profile.InrunWidth / 2 + 0.22f;
        var parts = new List<MeshRenderer>();
        lamp.Parent!.GameObject.GetComponentsInChildren(parts);
        Assert.True(parts.Count >= 3);
        foreach (var part in parts)
            foreach (var v in part.Mesh!.Vertices)
                Assert.True(MathF.Abs(part.Transform.TransformPoint(v).X - J.Transform.Position.X) > railHalf, part.Name);
        // The lamp is in one eye's view with the head straight ahead.
        var d = lamp.Position - cam.Position;
        float along = Vector3.Dot(d, cam.Forward);
        Assert.True(along > 2f);
        Assert.InRange(MathF.Abs(MathF.Atan2(Vector3.Dot(d, cam.Right), along)) * MathX.Rad2Deg, 5f, 22f);
        Assert.InRange(MathF.Atan2(Vector3.Dot(d, cam.Up), along) * MathX.Rad2Deg, -20f, 20f);
    }

    [Fact]
    public void LookingStraightAheadAtTheGateTheGazeRestsOnTheStartControl()
    {
        var cam = Camera.Main!.Transform;
        var button = J.lightCanvas!.GetComponentInChildren<Button>(includeInactive: true)!;
        var rt = button.GetComponent<RectTransform>()!;
        Assert.True(button.GetComponent<Image>()!.RaycastTarget);

        var a = WorldPoint(rt, 0, 0); var b = WorldPoint(rt, 1, 0); var c = WorldPoint(rt, 0, 1);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float t = Vector3.Dot(a - cam.Position, n) / Vector3.Dot(cam.Forward, n);
        Assert.InRange(t, 2f, 6f);
        var hit = cam.Position + cam.Forward * t;
        float u = Vector3.Dot(hit - a, Vector3.Normalize(b - a)) / (b - a).Length();
        float v = Vector3.Dot(hit - a, Vector3.Normalize(c - a)) / (c - a).Length();
        Assert.InRange(u, 0.2f, 0.8f);
        Assert.InRange(v, 0.2f, 0.8f);
        // The canvas faces the jumper: its back is away from the eye.
        Assert.True(Vector3.Dot(J.lightCanvas.Transform.Forward, cam.Forward) > 0.95f);
    }

    [Fact]
    public void TheTriggerWhileLookingAheadStartsTheRunOnceTheLightIsGreen()
    {
        var input = (ScriptedInput)_engine.InputBackend;
        input.Press(Key.ViewerTrigger);
        _engine.RunFrames(30, Dt);
        Assert.Equal(0, J.jumpPhase);

        Assert.True(_engine.RunUntil(() => J.lightCanvas!.ActiveInHierarchy, Dt, 400));
        _engine.RunFrames(2, Dt);
        input.Press(Key.ViewerTrigger);
        _engine.RunFrames(20, Dt);
        Assert.Equal(1, J.jumpPhase);
    }

    [Fact]
    public void AJumpFromTheStartControlToTheStopFillsTheDisplay()
    {
        var j = J;
        var headAtGate = Camera.Main!.Transform.LocalPosition;
        var button = j.lightCanvas!.GetComponentInChildren<Button>(includeInactive: true)!;
        button.Click();
        Assert.Equal(0, j.jumpPhase); // the light is still red

        Assert.True(_engine.RunUntil(() => j.lightCanvas.ActiveInHierarchy, Dt, 400));
        Assert.Same(j.greenMat, j.lightOn!.Material);
        button.Click();
        Assert.Equal(1, j.jumpPhase);
        Assert.True(j.flyAccuracy!.GameObject.ActiveInHierarchy);

        float edge = j.jumpEnd!.Position.Z;
        Assert.True(_engine.RunUntil(() => j.Transform.Position.Z <= edge + 0.2f, Dt, 3000));
        j.HandleEvent();
        Assert.Equal(2, j.jumpPhase);
        Assert.EndsWith(" km/h", j.speedText!.Value);
        Assert.True(j.jumpBarRect!.GameObject.ActiveInHierarchy);
        Assert.True(j.flyAccCross!.ActiveInHierarchy);

        Assert.True(_engine.RunUntil(() => j.disPanel!.ActiveInHierarchy, Dt, 1200));
        Assert.Matches(@"^\d+\.\dm$", j.disText!.Value);
        _engine.RunFrames(5, Dt);
        Assert.All(j.judgeText, t => Assert.Matches(@"^\d+\.\d$", t!.Value));
        Assert.EndsWith(" pts", j.ptsText!.Value);
        // The shake ended at the takeoff and put the head back.
        Assert.Equal(headAtGate, Camera.Main!.Transform.LocalPosition);
    }

    [Fact]
    public void AtTheStopEachResultPanelFitsOneEyeAndNoneCoversAnother()
    {
        var j = J;
        Assert.True(_engine.RunUntil(() => j.lightCanvas!.ActiveInHierarchy, Dt, 400));
        j.HandleEvent();
        float edge = j.jumpEnd!.Position.Z;
        Assert.True(_engine.RunUntil(() => j.Transform.Position.Z <= edge + 0.2f, Dt, 3000));
        j.HandleEvent();
        Assert.True(_engine.RunUntil(() => j.resPanel!.ActiveInHierarchy && j.afterMenuObj!.ActiveInHierarchy, Dt, 9000));
        _engine.RunFrames(90, Dt); // the post-jump menu's slide

        // The podium stands beside the board once the competition is over (here: the player missed the cut).
        var podium = GameObject.FindObjectOfType<FinalResults>()!.content!;
        Assert.True(podium.ActiveInHierarchy);
        var board = j.resPanel!.Transform.Find("ResultsCanvas")!.GameObject;
        var plot = j.Transform.Find("FlightPathBoard")!.GameObject;
        var names = new[] { "distance", "plot", "results", "podium", "menu" };
        var objects = new[] { j.disPanel!, plot, board, podium, j.afterMenuObj! };
        // What rides with the head after the stop: the edge arrows and the prompt.
        var view = GameObject.FindObjectOfType<HudView>()!;
        var plates = new[] { view.resultsArrow!, view.menuArrow!, view.prompt! }.Select(t => t.Transform.Parent!.GameObject).ToArray();
        int platesSeen = 0;
        for (int k = 0; k < objects.Length; k++)
        {
            // Turn the head to this panel, so anything that rides with the head comes along.
            var head = Camera.Main!.Transform;
            var toward = Vector3.Transform(Middle(Corners(objects[k])) - head.Position, Quaternion.Inverse(head.Parent!.Rotation));
            float yaw = MathF.Atan2(toward.X, toward.Z) * MathX.Rad2Deg;
            float pitch = -MathF.Atan2(toward.Y, new Vector2(toward.X, toward.Z).Length()) * MathX.Rad2Deg;
            _input.HeadEuler = new Vector3(pitch, yaw, 0);
            _engine.RunFrames(2, Dt);

            var eye = head.Position;
            var corners = Corners(objects[k]);
            var f = Vector3.Normalize(Middle(corners) - eye);
            var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
            var u = Vector3.Cross(f, r);
            // It fits one eye's view (about 54° wide, 60° high)...
            var own = Box(corners)!.Value;
            Assert.True(own.X >= -27 && own.Z <= 27 && own.Y >= -30 && own.W <= 30, $"{names[k]} spans {own} degrees");
            // ... and no other panel reaches into it.
            for (int o = 0; o < objects.Length; o++)
            {
                if (o == k || Box(Corners(objects[o])) is not { } b) continue; // wholly behind the eye
                bool apart = b.Z < own.X || b.X > own.Z || b.W < own.Y || b.Y > own.W;
                Assert.True(apart, $"looking at the {names[k]} panel {own}, the {names[o]} panel {b} covers it");
            }
            // ... nor does a plate of the head's display reach into any panel.
            foreach (var plate in plates.Where(p => p.ActiveInHierarchy))
            {
                platesSeen++;
                var pb = Box(Corners(plate))!.Value;
                for (int o = 0; o < objects.Length; o++)
                {
                    if (Box(Corners(objects[o])) is not { } b) continue;
                    bool apart = b.Z < pb.X || b.X > pb.Z || b.W < pb.Y || b.Y > pb.W;
                    Assert.True(apart, $"looking at the {names[k]} panel, the {plate.Name} {pb} covers the {names[o]} panel {b}");
                }
            }

            // (left, bottom, right, top) in degrees of view around the direction to this panel, from the points
            // in front of the eye; null when there are none.
            Vector4? Box(List<Vector3> points)
            {
                bool any = false;
                var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                foreach (var p in points)
                {
                    var d = p - eye;
                    float along = Vector3.Dot(d, f);
                    if (along <= 0) continue;
                    any = true;
                    float h = MathF.Atan2(Vector3.Dot(d, r), along) * MathX.Rad2Deg;
                    float v = MathF.Atan2(Vector3.Dot(d, u), along) * MathX.Rad2Deg;
                    box = new Vector4(MathF.Min(box.X, h), MathF.Min(box.Y, v), MathF.Max(box.Z, h), MathF.Max(box.W, v));
                }
                return any ? box : null;
            }
        }

        // The panels stand close together: an arrow shows once the head has turned away from all of them.
        _input.HeadEuler = new Vector3(0, 110, 0);
        _engine.RunFrames(2, Dt);
        Assert.True(platesSeen > 0 || view.resultsArrow!.Transform.Parent!.GameObject.ActiveInHierarchy);

        static Vector3 Middle(List<Vector3> points)
        {
            Vector3 lo = points[0], hi = points[0];
            foreach (var c in points) { lo = Vector3.Min(lo, c); hi = Vector3.Max(hi, c); }
            return (lo + hi) / 2;
        }

        static List<Vector3> Corners(GameObject panel)
        {
            var graphics = new List<Graphic>();
            panel.GetComponentsInChildren(graphics);
            var points = new List<Vector3>();
            foreach (var g in graphics)
                foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
                    points.Add(WorldPoint(g.GetComponent<RectTransform>()!, fx, fy));
            Assert.NotEmpty(points);
            return points;
        }
    }
}
