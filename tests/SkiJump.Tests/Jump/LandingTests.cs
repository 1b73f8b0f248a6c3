using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Jump;

public class LandingTests
{
    private static Mark?[] MarksAt(params (Vector3 At, float Distance)[] marks)
        => marks.Select(m =>
        {
            var go = new SkiJump.Platform.GameObject("mark") { Tag = "Mark" };
            go.Transform.Position = m.At;
            var mk = go.AddComponent<Mark>();
            mk.distance = m.Distance;
            return (Mark?)mk;
        }).ToArray();

    // Two marks 120 m and 122 m, d2 apart down the slope (toward −z); the skis' back point d1 beyond the first.
    [Theory]
    [InlineData(2.1f, 0.8f, 121.0f)]  // 120.76 → 121.0
    [InlineData(2f, 0.75f, 121.0f)]   // 2x = 241.5 → 242
    [InlineData(2f, 1.25f, 121.0f)]   // 2x = 242.5 → 242 (to even)
    [InlineData(2f, 1.5f, 121.5f)]
    [InlineData(2f, -3f, 123.0f)]     // above the first mark: unsigned, still added
    [InlineData(2f, 5f, 125.0f)]      // beyond the last pair: extrapolated
    public void DistanceBetweenMarksInHalfMetres(float d2, float d1, float expected)
    {
        using var f = new JumperFixture();
        var marks = MarksAt((new Vector3(0, 0, -50), 120), (new Vector3(0, 0, -50 - d2), 122));
        Assert.Equal(expected, Jumper.MeasureDistance(marks, 0, new Vector3(0, 0, -50 - d1)));
    }

    [Fact]
    public void MarkTrackingPassesOneMarkPerStepAndStopsAtThePenultimate()
    {
        Marks? parent = null;
        using var f = new JumperFixture(new Vector3(0, 50, 0), x =>
        {
            var p = new SkiJump.Platform.GameObject("Marks");
            for (int i = 0; i < 5; i++)
            {
                var m = new SkiJump.Platform.GameObject($"m{i}", p.Transform);
                m.Transform.Position = new Vector3(0, 0, -10 - i);
                m.AddComponent<Mark>().distance = 100 + i;
            }
            parent = p.AddComponent<Marks>();
            x.J.marksParent = parent;
        });
        f.Dt = 0.02f;
        f.StartRun();
        f.J.Transform.Position = new Vector3(0, 50, -11.5f);
        f.Frames(5);
        Assert.Equal(1, f.J.CurrentMark);
        f.J.Transform.Position = new Vector3(0, 50, -100);
        f.Frames(1);
        Assert.Equal(2, f.J.CurrentMark); // one mark per step
        f.Frames(10);
        Assert.Equal(3, f.J.CurrentMark); // never past count − 2
    }

    // phaseAtContact: 1 = no takeoff, 2 = flying without landing command, 3 = landing command given.
    [Theory]
    // rightSkiX: the first pose of the task the touchdown starts (badEndPos 0.2, badEndVPos 0.4), or none (good).
    [InlineData(1, false, 0.2f)]
    [InlineData(2, false, 0.4f)]
    [InlineData(3, true, 0.13f)]
    public void TouchdownOnTheLandingSlope(int phaseAtContact, bool good, float rightSkiX)
    {
        using var f = new JumperFixture();
        f.StartRun();
        if (phaseAtContact >= 2) { f.TakeOffAt(0); f.Rb.IsKinematic = true; f.Seconds(0.5f); }
        if (phaseAtContact == 3) { f.J.HandleEvent(); f.Seconds(0.5f); }
        Physics.Gravity = new Vector3(0, -3, 0);
        f.J.reti!.SetActive(false);
        f.Collide("Land");
        Assert.Equal(rightSkiX, f.J.skiR!.LocalPosition.X, 0.01);
        Assert.Equal(good, f.J.LandedGood);
        Assert.Equal(3, f.J.jumpPhase);
        Assert.True(f.J.TouchedGround);
        Assert.False(f.J.InAir);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.True(f.J.reti.ActiveSelf);
        Assert.True(f.J.disPanel!.ActiveSelf);
        Assert.True(f.J.landSound!.IsPlaying);
        Assert.Equal(f.J.distance.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "m", f.J.disText!.Value);
        f.J.disText.Value = "unchanged";
        f.Collide("Land"); // a second touchdown does nothing
        Assert.Equal("unchanged", f.J.disText.Value);
    }

    [Fact]
    public void LandingCommandAfterTouchdownIsIgnored()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Collide("Land");
        Assert.False(f.J.LandedGood);
        f.J.HandleEvent();
        Assert.False(f.J.LandedGood);
    }

    [Fact]
    public void BackOnTheInrunAfterFourTenthsIsAFailedTakeoff()
    {
        using var f = new JumperFixture { Dt = 0.02f };
        f.StartRun();
        f.TakeOffAt(-30);
        f.Rb.IsKinematic = true;
        f.Frames(19);                       // 0.38 s: not yet
        f.Collide("Slide");
        f.Collide("Slide", stay: true);
        Assert.Equal(2, f.J.jumpPhase);
        f.Frames(2);
        f.Collide("Slide", stay: true);     // a lasting contact counts too
        Assert.Equal(3, f.J.jumpPhase);
        Assert.True(f.J.TouchedGround);
        Assert.False(f.J.LandedGood);
        Assert.Equal(0f, f.J.distance);
        Assert.Equal("0.0m", f.J.disText!.Value);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
    }

    [Fact]
    public void WithoutADistancePanelTheDistanceIsMeasuredButNotShown()
    {
        using var f = new JumperFixture(extra: x => x.J.disPanel = null);
        f.StartRun();
        f.Collide("Land");
        Assert.True(f.J.TouchedGround);
        Assert.Equal("", f.J.disText!.Value);
    }

    [Fact]
    public void StopPointBrakesAndTurnsTheSkis()
    {
        using var f = new JumperFixture();
        f.StartRun();
        f.TakeOffAt(0);
        f.Rb.IsKinematic = true;
        f.Frames(20);
        f.J.HandleEvent();
        f.Seconds(0.5f);
        f.Collide("Land");
        Assert.Equal(-0.25f, f.J.skiR!.LocalPosition.Z, 0.03);
        var stop = new SkiJump.Platform.GameObject("stop") { Tag = "StopPoint" }.AddComponent<BoxCollider>();
        stop.IsTrigger = true;
        f.J.InvokeOnTriggerEnter(stop);
        Assert.Equal(0.75f, f.Rb.Drag);
        Assert.Equal(0.25f, f.J.skiR.LocalPosition.Z, 3); // starts from |−0.25|
        f.Seconds(0.5f);
        Assert.Equal(0.4f, f.J.skiR.LocalPosition.X, 0.03);
        Assert.Equal(0.62f, f.J.skiR.LocalPosition.Z, 0.03);
    }

    [Fact]
    public void PostJumpMenuRisesOnceTheJumperHasAlmostStopped()
    {
        SkiJump.Platform.GameObject? menu = null;
        using var f = new JumperFixture(extra: x =>
        {
            menu = new SkiJump.Platform.GameObject("afterMenu");
            menu.AddComponent<ShowAfterMenu>();
            menu.SetActive(false);
            x.J.afterMenuObj = menu;
        });
        f.Dt = 0.02f;
        f.StartRun();
        f.Collide("Land");
        f.Rb.IsKinematic = false;
        f.Rb.UseGravity = false;
        f.Rb.Velocity = new Vector3(0, 0, -5);
        f.Frames(2);
        Assert.False(menu!.ActiveSelf);
        f.Rb.Velocity = new Vector3(0, 0, -0.3f);
        f.Frames(2);
        Assert.True(menu.ActiveSelf);
    }
}
