using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class HudTaskTests
{
    [Theory]
    [InlineData(100f, 0f, 1f)]
    [InlineData(50f, 1f, 1f)]
    [InlineData(10f, 1f, 0.2f)]
    public void BarColourRunsFromRedThroughYellowToGreen(float power, float red, float green)
    {
        var (r, g) = Jumper.BarColour(power);
        Assert.Equal(red, r, 4);
        Assert.Equal(green, g, 4);
    }

    [Fact]
    public void BarGrowsHoldsAndFadesOut()
    {
        using var f = new JumperFixture();
        var task = f.J.StartCoroutine(f.J.barVis(10));
        Assert.True(f.Bar.GameObject.ActiveSelf);
        Assert.Equal(0f, f.BarImage.Color.A, 4); // first step: transparent red
        Assert.Equal((1f, 0f), (f.BarImage.Color.R, f.BarImage.Color.G));
        f.Seconds(1.05f);
        Assert.Equal(10f, f.Bar.SizeDelta.X, 3);
        Assert.Equal(8f, f.Bar.SizeDelta.Y);      // height kept
        Assert.Equal(1f, f.BarImage.Color.R, 3);
        Assert.Equal(0.2f, f.BarImage.Color.G, 2); // red-orange
        f.Seconds(2.0f);
        Assert.False(task.IsDone);
        f.Seconds(0.6f);
        Assert.True(task.IsDone);
        Assert.True(f.BarImage.Color.A < 0.05f);
        Assert.True(f.Bar.GameObject.ActiveSelf); // stays shown, transparent
    }

    [Fact]
    public void PoseTaskLastsAQuarterSecondAt60Fps()
    {
        using var f = new JumperFixture();
        f.Frames(1); // tasks start inside frames, with a frame time
        var task = f.J.StartCoroutine(f.J.startVPos());
        Assert.Equal(-0.115f, f.J.skiL!.LocalPosition.X, 4); // t = 1 applied inside the start
        int frames = 0;
        while (!task.IsDone && frames < 100) { f.Frames(1); frames++; }
        Assert.InRange(frames, 15, 17);
        // The pose of t = 0 itself is never applied: the skis stop just short of the full V.
        Assert.InRange(f.J.skiL.LocalPosition.X, -0.4f, -0.37f);
        Assert.Equal(0.62f, f.J.skiL.LocalPosition.Z, 4);
        var yaw = f.J.skiR!.LocalEulerAngles.Y;
        Assert.InRange(yaw, 108f, 110.01f);
    }

    [Fact]
    public void LandingPostureStartsTheRightSkiFromTheVsWidth()
    {
        using var f = new JumperFixture();
        f.J.skiR!.LocalPosition = new Vector3(0.4f, 0, 0.62f); // a full V
        f.J.skiL!.LocalPosition = new Vector3(-0.4f, 0, 0.62f);
        f.J.StartCoroutine(f.J.goodEndVPos());
        Assert.Equal(0.4f, f.J.skiR.LocalPosition.Z, 4);
        f.Seconds(0.4f);
        Assert.InRange(f.J.skiR.LocalPosition.Z, -0.25f, -0.2f);
        Assert.InRange(f.J.skiR.LocalPosition.X, 0.125f, 0.15f);
        Assert.Equal(0.62f, f.J.skiL.LocalPosition.Z, 4);
    }

    [Fact]
    public void SlideMarkerFollowsTheBalanceAndHidesOnTheLowerInrun()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        f.J.lastWindChange = -1000;
        f.StartRun();
        f.J.slideBalance = f.J.newBalance = 6;
        f.Frames(2);
        Assert.True(f.J.flyAccuracy!.GameObject.ActiveSelf);
        Assert.Equal(6f, f.J.flyAccuracy.Transform.LocalPosition.X, 3);
        f.J.Transform.Position = new Vector3(0, 8.5f, 0);
        f.Frames(1);
        Assert.False(f.J.flyAccuracy.GameObject.ActiveSelf);
        Assert.False(f.J.flyAccCenter!.ActiveSelf);
    }

    [Fact]
    public void FlightMarkerShowsThePostureErrorAndTheCrossStays()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        f.J.lastWindChange = -1000;
        f.StartRun();
        f.J.Transform.Position = new Vector3(0, 5, 0); // the table, below where the balance marker ends
        f.Frames(1);
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Head(0, 7.5f); // level head: pitch error −35/45, roll 7.5 of 15
        f.Frames(2);
        Assert.True(f.J.flyAccCross!.ActiveSelf);
        var p = f.J.flyAccuracy!.Transform.LocalPosition;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(-35f / 45f * 20f, p.Y, 2);
        f.J.HandleEvent();
        f.Frames(1);
        Assert.True(f.J.flyAccuracy.GameObject.ActiveSelf); // one more frame
        f.Frames(1);
        Assert.False(f.J.flyAccuracy.GameObject.ActiveSelf);
        Assert.False(f.J.flyAccCross.ActiveSelf); // the cross goes with the landing
    }

    [Fact]
    public void ResultsPanelWaitsForTheStopAndStandsBesideTheJumper()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        f.J.resPanel!.Transform.Position = new Vector3(7, 0, 0);
        f.Frames(1);
        f.Rb.IsKinematic = false;
        f.Rb.UseGravity = false;
        f.Rb.Velocity = new Vector3(0, 0, -3);
        f.Frames(1);
        f.J.showFullResults();
        f.Frames(3);
        Assert.False(f.J.resPanel.ActiveSelf);
        f.Rb.Velocity = Vector3.Zero;
        f.Frames(3);
        Assert.True(f.J.resPanel.ActiveSelf);
        var j = f.J.Transform.Position;
        Assert.Equal(j + new Vector3(0, StopLayout.BoardHeight, -StopLayout.BoardDistance), f.J.resPanel.Transform.Position);
    }
}
