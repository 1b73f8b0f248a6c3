using System.Numerics;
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
    private readonly SkiJump.Platform.Engine _engine = new();

    public HudSceneTests()
    {
        // The language is a process-wide static: start each test as a fresh program would.
        Localization.currentLanguage = 0;
        Localization.firstStart = true;
        GameRandom.UseSeed(5);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.LargeHill);
        _engine.RunFrames(1, Dt);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        Jumper._this = null;
        GameRandom.Reset();
        Localization.currentLanguage = 0;
        Localization.firstStart = true;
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

        float BoardDistanceFromEye() => Vector3.Distance(board.Transform.Position, cam.Position);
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
}
