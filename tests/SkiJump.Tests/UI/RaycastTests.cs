using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

public class RaycastTests
{
    [Theory]
    [InlineData("Left", "none", "Left")]               // the button, not the backdrop behind it nor its label
    [InlineData("Left", "group-lets-through", "Panel")]
    [InlineData("Left", "canvas-faces-away", null)]
    [InlineData("Left", "canvas-behind", null)]
    [InlineData("Nothing", "none", null)]
    public void GazeHitsTheFrontMostRaycastTarget(string look, string change, string? expected)
    {
        using var f = new GazeFixture();
        switch (change)
        {
            case "group-lets-through": f.Left.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "canvas-faces-away": f.Canvas.Transform.Rotation = MathX.Euler(0, 180, 0); break;
            case "canvas-behind": f.Canvas.Transform.Position = new Vector3(0, 0, -4); break;
        }
        f.LookAt(look);
        f.Frames(2);
        Assert.Equal(expected, f.Gazed?.Name);
        if (expected == null) return;
        var hit = f.Pointer!.PointerCurrentRaycast;
        Assert.Equal(MathF.Sqrt(17f), hit.Distance, 2); // 4 m ahead, 1 m aside
        Assert.Same(Camera.Main, f.Pointer.EnterEventCamera);
    }

    [Fact]
    public void PressOnALabelBubblesUpToTheButtonAndHoverCoversTheAncestry()
    {
        using var f = new GazeFixture(extra: () =>
        {
            GameObject.Find("Left")!.AddComponent<EventLog>();
            GameObject.Find("Canvas")!.AddComponent<EventLog>();
        });
        var label = f.Left.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        label.RaycastTarget = true;
        f.LookAt("Left");
        f.Seconds(0.5f);
        Assert.Equal("Text", f.Gazed!.Name);
        Assert.Equal(new[] { "enter Left", "enter Canvas" }, EventLog.Lines);
        Assert.Equal(new[] { "Text", "Left", "Canvas" }, f.Pointer!.Hovered.Select(g => g.Name));

        EventLog.Lines.Clear();
        f.Input.Press(Key.ViewerTrigger);
        f.Frames(1);
        Assert.Same(f.Left.GameObject, f.Pointer.PointerPress);
        Assert.Same(label.GameObject, f.Pointer.RawPointerPress);
        f.Seconds(0.2f);
        Assert.Equal(new[] { "down Left", "up Left" }, EventLog.Lines);
        Assert.Single(f.Clicks);

        // From the label to the backdrop: Left exits, the shared Canvas does not.
        EventLog.Lines.Clear();
        f.LookAt("Panel");
        f.Frames(1);
        Assert.Equal(new[] { "exit Left" }, EventLog.Lines);
    }

    [Fact]
    public void RayCastersOfAnotherEngineNeverAnswer()
    {
        var left = new GazeFixture(); // left running, as a test that forgets to shut down would
        try
        {
            using var f = new GazeFixture();
            f.Canvas.SetActive(false);
            f.LookAt("Left");
            f.Frames(2);
            Assert.Null(f.Gazed);
        }
        finally
        {
            left.Engine.MakeCurrent();
            left.Dispose();
        }
    }

    [Fact]
    public void GrownButtonCatchesTheGazeNearItsEdge()
    {
        using var f = new GazeFixture();
        var edge = new Vector3(-1f + 0.33f, 0, 4); // outside 0.3 m half-width, inside 0.36 m
        f.LookAt(edge);
        f.Frames(1);
        Assert.Equal("Panel", f.Gazed!.Name);
        f.Left.Transform.LocalScale = new Vector3(1.2f);
        f.Frames(1);
        Assert.Equal("Left", f.Gazed!.Name);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 3.1415927f, 0f)]
    [InlineData(0f, 0f, 1f, 1.5707964f, 0f)]   // x = 0 is nudged, so z / x stays finite
    [InlineData(0f, 0f, -2f, -1.5707964f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 1.5707964f)]
    [InlineData(-1f, 0f, -1f, 3.9269908f, 0f)]
    public void NormalizedCartesianToSphericalTable(float x, float y, float z, float polar, float elevation)
    {
        var r = SkiJump.Game.UI.GazeCore.NormalizedCartesianToSpherical(new Vector3(x, y, z));
        Assert.True(float.IsFinite(r.X));
        Assert.Equal(elevation, r.Y, 4);
        Assert.Equal(polar, r.X, 4);
    }
}

public class AnchoredRaycastTests
{
    // Canvas 400 x 200 units at 1 cm a unit, 4 m ahead: its corners are at (±2, ±1, 4).
    [Theory]
    [InlineData(1.8f, 0.8f, "Corner")]  // pinned to the top-right corner
    [InlineData(1.5f, 0.8f, "Panel")]   // just left of it
    [InlineData(1.85f, -0.85f, "Strip")] // stretched along the bottom edge, 10 units in from each side
    [InlineData(1.95f, -0.85f, "Panel")]
    public void AnchorsPlaceTheHitAreaAsDrawn(float x, float y, string expected)
    {
        using var f = new GazeFixture(extra: () =>
        {
            var canvas = GameObject.Find("Canvas")!.Transform;
            var corner = new GameObject("Corner", canvas);
            var c = corner.AddComponent<RectTransform>();
            c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(1, 1);
            c.SizeDelta = new Vector2(40, 40);
            corner.AddComponent<Image>();
            var strip = new GameObject("Strip", canvas);
            var s = strip.AddComponent<RectTransform>();
            s.AnchorMin = new Vector2(0, 0);
            s.AnchorMax = new Vector2(1, 0);
            s.Pivot = new Vector2(0.5f, 0);
            s.SizeDelta = new Vector2(-20, 30);
            strip.AddComponent<Image>();
        });
        f.LookAt(new Vector3(x, y, 4));
        f.Frames(1);
        Assert.Equal(expected, f.Gazed?.Name);
        Assert.Equal(new Vector3(x, y, 4).Length(), f.Pointer!.PointerCurrentRaycast.Distance, 2);
    }
}
