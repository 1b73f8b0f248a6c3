using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class ControlTests
{
    // One physics step per frame; the wind held still so the tests set it.
    private static JumperFixture Still(Vector3? start = null)
    {
        var f = new JumperFixture(start) { Dt = 0.02f };
        f.J.lastWindChange = -1000;
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 0f, 0.03f)]
    [InlineData(10f, 8f, 50f, 15f, 0.05f)]
    [InlineData(-10f, 0f, 50f, -10f, 0.043333f)] // reported as 350°
    [InlineData(-20f, -3f, 50f, -15f, 0.05f)]
    [InlineData(10f, 8f, 8.4f, 0f, 0.03f)]       // lower inrun: frozen, free
    public void InrunBalanceSetsTheDrag(float roll, float disturbance, float height, float balance, float drag)
    {
        using var f = Still(new Vector3(0, height, 0));
        f.J.slideBalance = f.J.newBalance = disturbance;
        f.Head(0, roll);
        f.Frames(3);
        Assert.Equal(balance, f.J.myBalance, 4);
        Assert.Equal(drag, f.Rb.Drag, 4);
    }

    [Fact]
    public void BalanceKeepsItsLastValueBelowTheFreezeHeight()
    {
        using var f = Still();
        f.J.slideBalance = f.J.newBalance = 5;
        f.Frames(2);
        Assert.Equal(5, f.J.myBalance, 4);
        f.J.Transform.Position = new Vector3(0, 8, 0);
        f.Head(0, 30);
        f.Frames(2);
        Assert.Equal(5, f.J.myBalance, 4);
        Assert.Equal(0.03f, f.Rb.Drag, 4);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(35f, 45f)]
    [InlineData(80f, 90f)]
    [InlineData(89f, 90f)]
    [InlineData(350f, 90f)] // looking up maps like looking far down
    public void MappedPitch(float pitch, float mapped) => Assert.Equal(mapped, Jumper.MappedPitch(pitch), 4);

    [Theory]
    [InlineData(35f, 0f, 0f, 45f, 0f, 0f, 1.1f)]
    [InlineData(35f, 10f, 10f, 45f, 1f, 0f, 0.9f)]   // side error limited to 15
    [InlineData(0f, 0f, 0f, 45f, 0f, -35f / 45f, 0.9444f)] // head level
    [InlineData(-10f, 0f, 0f, 45f, 0f, 1f, 0.9f)]    // looking up
    [InlineData(20f, 5f, -5f, 30f, 0f, 0f, 1.1f)]    // matches a zone wind
    public void FlightPostureAgainstTheWind(float pitch, float roll, float side, float target, float ex, float ey, float q)
    {
        using var f = Still();
        f.StartRun();
        f.TakeOffAt(0);
        var w = new Vector2(side, target);
        f.J.jumperWind = w;
        for (int i = 0; i < 4; i++) f.J.currentWind[i] = f.J.newWind[i] = w;
        f.Head(pitch, roll);
        f.Frames(1);
        Assert.Equal(ex, f.J.liftForceVis.X, 4);
        Assert.Equal(ey, f.J.liftForceVis.Y, 4);
        Assert.Equal(q, Jumper.FlightQuality(f.J.liftForceVis), 3);
    }

    [Fact]
    public void FlightGravityEasesFromMinusEightToMinusThree()
    {
        using var f = Still();
        f.StartRun();
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Frames(1);
        Assert.Equal(-8f + 5f * 0.02f * 0.25f, Physics.Gravity.Y, 4);
        f.Frames(149);
        Assert.Equal(3f, f.J.phaseTime, 3);
        Assert.Equal(-4.25f, Physics.Gravity.Y, 2);
        f.Frames(100);
        Assert.Equal(-3f, Physics.Gravity.Y, 4);
    }

    [Fact]
    public void WindZoneIndexStopsAtThree()
    {
        using var f = Still();
        f.J.windBoxes = Enumerable.Repeat(new Rect(-1e6f, -1e6f, 2e6f, 2e6f), 4).ToArray();
        f.StartRun();
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Frames(1);
        Assert.Equal(1, f.J.CurrentWindIndex); // one zone per step
        f.Frames(10);
        Assert.Equal(3, f.J.CurrentWindIndex);
    }

    [Theory]
    [InlineData(0f, -21.667f)] // head level
    [InlineData(80f, 5f)]
    [InlineData(35f, -10f)]
    public void SkisFollowTheHeadInFlight(float pitch, float angle)
    {
        using var f = Still();
        f.StartRun();
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Head(pitch, 0);
        f.Frames(150);
        Assert.Equal(MathX.Wrap360(angle), MathX.ToEuler(f.J.skis!.LocalRotation).X, 0.1);
    }

    [Fact]
    public void BackRayMissingTheInrunMeansInAir()
    {
        using var f = Still();
        f.StartRun();
        Assert.False(f.J.InAir);
        f.Frames(1);
        Assert.True(f.J.InAir); // nothing tagged "Slide" below
        Assert.Equal(1, f.J.jumpPhase);
    }
}
