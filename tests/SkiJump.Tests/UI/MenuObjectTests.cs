using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.UI;

public class MenuObjectTests
{
    private static (GazeFixture F, MenuObject Mo, Transform T) Button()
    {
        var f = new GazeFixture();
        f.LookAt("Nothing");
        f.Frames(1);
        var mo = f.Left.GetComponent<MenuObject>()!;
        return (f, mo, mo.Transform);
    }

    [Fact]
    public void GrowsTo1Point2AndShrinksBackWithoutOvershoot()
    {
        var (f, mo, t) = Button();
        using var _ = f;
        mo.makeBig();
        float max = 0;
        for (int i = 0; i < 60; i++) { f.Frames(1); max = MathF.Max(max, t.LocalScale.X); }
        Assert.InRange(t.LocalScale.X, 1.199f, 1.2f);
        Assert.True(max <= 1.2f);
        Assert.Equal(t.LocalScale.X, t.LocalScale.Z);

        mo.makeSmall();
        f.Seconds(1.2f);
        Assert.InRange(t.LocalScale.X, 1f, 1.001f);
    }

    [Fact]
    public void QuickEnterAndExitTurnsTheScaleAroundFromItsCurrentValue()
    {
        var (f, mo, t) = Button();
        using var _ = f;
        mo.OnGazeEnter();
        f.Frames(5);
        float grown = t.LocalScale.X;
        Assert.InRange(grown, 1.05f, 1.19f);
        mo.OnGazeExit();
        f.Frames(1);
        Assert.InRange(t.LocalScale.X, 1f, grown); // no jump back to 1
        Assert.True(t.LocalScale.X > 1.01f);
        mo.OnGazeTrigger(); // does nothing
        f.Frames(1);
        Assert.True(t.LocalScale.X < grown);
    }

    [Fact]
    public void HideSlidesDownAboutOneSecondAfterTheDelayKeepingItsScaleAndIgnoresLaterCalls()
    {
        var (f, mo, t) = Button();
        using var _ = f;
        mo.makeBig();
        f.Seconds(1f);
        var start = t.Position;
        float scale = t.LocalScale.X;

        mo.hideMe(0.1f);
        Assert.True(mo.IsHiding); // set at once, before the wait
        f.Seconds(0.08f);
        Assert.Equal(start, t.Position);
        f.Seconds(0.14f);
        Assert.InRange(start.Y - t.Position.Y, 0.5f, 5f); // part of the way
        f.Seconds(1f);
        Assert.InRange(start.Y - t.Position.Y, 5.49f, 5.5f);
        Assert.Equal(start.X, t.Position.X, 4);
        Assert.Equal(start.Z, t.Position.Z, 4);
        Assert.Equal(scale, t.LocalScale.X, 3);

        var end = t.Position;
        mo.makeSmall();
        mo.hideMe(0f);
        mo.OnGazeExit();
        f.Seconds(1.5f);
        Assert.Equal(end, t.Position);
        Assert.Equal(scale, t.LocalScale.X, 3);
    }

    [Fact]
    public void MakeBigOnAGrownButtonEndsAtOnce()
    {
        var (f, mo, t) = Button();
        using var _ = f;
        t.LocalScale = new Vector3(1.2f);
        int before = f.Engine.RunningTaskCount;
        mo.makeBig();
        f.Frames(1);
        Assert.Equal(before, f.Engine.RunningTaskCount);
        Assert.Equal(1.2f, t.LocalScale.X);
    }
}
