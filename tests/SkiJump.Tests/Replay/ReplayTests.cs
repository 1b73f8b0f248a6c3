using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Tests.Replay;

[Collection(SerialTests.Name)]
public class ReplayTests
{
    private static ReplayFrame At(float x) => new() { Position = new Vector3(x, 0, 0), Rotation = Quaternion.Identity, Body = BodyPose.Crouch };

    [Fact]
    public void AJumpLongerThanTheBufferKeepsItsNewestSteps()
    {
        var rec = new JumpRecording(capacity: 4);
        for (int i = 0; i < 6; i++) rec.Add(At(i));
        Assert.Equal((4, 2), (rec.Count, rec.Dropped));
        Assert.Equal(new[] { 2f, 3f, 4f, 5f }, Enumerable.Range(0, 4).Select(i => rec[i].Position.X));
        Assert.Equal(3.5f, rec.Sample(1.5f).Position.X, 5);
        Assert.Equal(2f, rec.Sample(-3f).Position.X);
        Assert.Equal(5f, rec.Sample(99f).Position.X);
        Assert.Throws<ArgumentOutOfRangeException>(() => rec[4]);
        rec.Clear();
        Assert.Equal((0, 0), (rec.Count, rec.Dropped));
    }

    [Fact]
    public void TheReplayShowsTheLivePosesOfEveryStep()
    {
        var (steps, diff) = ReplayCheck.Check();
        Assert.True(steps > 300, $"{steps} steps");
        Assert.InRange(diff, 0f, 1e-5f);
    }

    /// <summary>At normal speed the replay lasts at most 20 s on every hill: the inrun before the takeoff, the
    /// flight, the touchdown and a moment after it, then the flight again in slow motion (from the takeoff on, as far
    /// as the time allows: on the ski-flying hill's long flights not to the touchdown).</summary>
    [Theory]
    [InlineData("large", true)]
    [InlineData("normal", true)]
    [InlineData("flying", false)]
    public void TheReplayShowsTheWholeJumpWithinTwentySeconds(string hill, bool slowToTheTouchdown)
    {
        using var jump = new ReplayCheck.PlayedJump(hill: SkiJump.Game.Hill.HillCatalog.Find(hill));
        var player = jump.Player!;
        player.Play();
        int takeoff = player.TakeoffStep, touchdown = player.TouchdownStep, frames = 0;
        Assert.True(touchdown > takeoff + 100, $"takeoff {takeoff}, touchdown {touchdown}");
        float normalFrom = float.MaxValue, normalTo = 0, slowFrom = float.MaxValue, slowTo = 0, slowFrames = 0;
        var landing = player.landingCamera!;
        int landingFrames = 0;
        while (player.Playing && frames < 60 * 60)
        {
            float at = player.Position;
            // The landing camera looks up or across the slope at the jumper, never down past it onto the bare outrun.
            if (Camera.Main == landing.GetComponent<Camera>())
            {
                landingFrames++;
                float past = landing.Transform.Position.Z - player.actor!.Position.Z;
                Assert.True(past < ReplayPlayer.PastLandingCamera + 1f, $"the landing camera looks back {past:F1} m down the hill");
            }
            if (player.InSlowMotion) { slowFrom = MathF.Min(slowFrom, at); slowTo = MathF.Max(slowTo, at); slowFrames++; }
            else { normalFrom = MathF.Min(normalFrom, at); normalTo = MathF.Max(normalTo, at); }
            jump.Engine.Frame(1f / 60f);
            frames++;
        }
        Assert.InRange(frames / 60f, 10f, 20f);
        Assert.True(landingFrames > 30, $"the landing camera showed {landingFrames} frames");
        Assert.InRange(takeoff - normalFrom, 50, 100); // a second or two of the inrun
        Assert.InRange(normalTo - touchdown, 25, 60);
        Assert.InRange(takeoff - slowFrom, 0, 15);
        if (slowToTheTouchdown) Assert.True(slowTo > touchdown, $"slow motion ends at {slowTo}, the touchdown is {touchdown}");
        else Assert.True(slowTo > takeoff + (touchdown - takeoff) / 3, $"slow motion ends at {slowTo}");
        // Slow: the slow pass takes longer per step shown than the normal one.
        Assert.True(slowFrames / (slowTo - slowFrom) > 1.5f * (frames - slowFrames) / (normalTo - normalFrom));
    }

    // The replay moves a stand-in only: the jump is not scored again, the competition does not move on, the
    // back button ends the replay and not the hill, and the view goes back to the player's eyes.
    [Fact]
    public void TheReplayRunsNoRulesAndEscapeEndsOnlyIt()
    {
        using var jump = new ReplayCheck.PlayedJump();
        var player = jump.Player!;
        var j = jump.Recorder!.jumper!;
        var scores = Scores.Instance;
        float total = scores?.jumpers.First(r => r.index == 0).pointsTotal ?? 0f;
        int round = scores?.round ?? 0;
        float distance = j.distance;
        var head = Camera.Main;

        // The stopped jumper's shadow gives way to the stand-in's while the replay plays.
        var liveShadow = GameObject.Find("JumperShadow")!.GetComponent<MeshRenderer>()!;
        var standInShadow = GameObject.Find("ReplayJumperShadow")!.GetComponent<MeshRenderer>()!;
        Assert.True(liveShadow.IsActiveAndEnabled);
        Assert.False(standInShadow.Enabled);

        player.Play();
        Assert.True(player.Playing);
        Assert.NotSame(head, Camera.Main);
        Assert.False(j.afterMenuObj!.ActiveSelf);
        for (int f = 0; f < 400; f++) jump.Engine.Frame(BotPilot.FrameTime);
        Assert.True(player.Playing);
        Assert.False(liveShadow.IsActiveAndEnabled);
        Assert.True(standInShadow.IsActiveAndEnabled);
        Assert.Equal(distance, j.distance);
        Assert.Equal(round, scores?.round ?? 0);
        Assert.Equal(total, scores?.jumpers.First(r => r.index == 0).pointsTotal ?? 0f);

        jump.Input.Press(Key.Escape);
        jump.Engine.Frame(BotPilot.FrameTime);
        Assert.False(player.Playing);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.Same(head, Camera.Main);
        for (int f = 0; f < 5; f++) jump.Engine.Frame(BotPilot.FrameTime);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.True(j.afterMenuObj.ActiveSelf);
        Assert.True(liveShadow.IsActiveAndEnabled);
        Assert.False(standInShadow.Enabled);
    }

    [Fact]
    public void RecordingAndReplayingAllocateNothing()
    {
        using var jump = new ReplayCheck.PlayedJump();
        var player = jump.Player!;
        var j = jump.Recorder!.jumper!;
        var rec = new JumpRecording(capacity: 64);
        var model = j.GetComponent<JumperModel>();
        rec.Add(JumpRecorder.Capture(j, model));
        player.Play();
        player.Show(1.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) rec.Add(JumpRecorder.Capture(j, model)); // past its end: the ring wraps
        for (int i = 0; i < 200; i++) player.Show(i * 0.7f);
        for (int f = 0; f < 100; f++) jump.Engine.Frame(BotPilot.FrameTime);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(player.Playing);
        Assert.True(bytes == 0, $"{bytes} bytes while recording and replaying");
    }

    [Theory]
    [InlineData(JumpPhase.Gate, 0f, false, false, 0f)]
    [InlineData(JumpPhase.Inrun, 1f, false, false, 0f)]
    [InlineData(JumpPhase.Flight, 0.1f, false, false, 0f)]
    [InlineData(JumpPhase.Flight, 2f, false, false, 0f)]
    [InlineData(JumpPhase.Landing, 3f, true, true, 0.5f)]
    [InlineData(JumpPhase.Landing, 3f, true, false, 0.5f)]
    [InlineData(JumpPhase.Landing, 3f, true, true, 3f)]
    public void EachMomentOfTheJumpHasItsPosture(JumpPhase phase, float time, bool down, bool good, float since)
    {
        var p = JumperModel.Target(phase, time, down, good, since, 45f);
        var expected = (phase, time, down, good, since) switch
        {
            (JumpPhase.Gate, _, _, _, _) => BodyPose.Gate,
            (JumpPhase.Inrun, _, _, _, _) => BodyPose.Crouch,
            (JumpPhase.Flight, < 0.3f, _, _, _) => BodyPose.Extension,
            (JumpPhase.Flight, _, _, _, _) => BodyPose.Flight(45f),
            (_, _, _, _, > 1.6f) => BodyPose.Upright,
            (_, _, _, true, _) => BodyPose.Telemark,
            _ => BodyPose.TwoFooted,
        };
        Assert.Equal(0f, BodyPose.MaxDiff(p, expected));
        // In flight the hip is ahead of the boots (the body leans over the skis); crouched it sits behind them.
        if (phase == JumpPhase.Flight && time > 0.3f) Assert.True(p.HipBack < -0.3f);
        if (phase == JumpPhase.Inrun) Assert.True(p.HipBack > 0.2f && p.HipHeight < 0.6f);
    }

    [Fact]
    public void TheBodyIsHiddenInThePlayersOwnView()
    {
        using var jump = new ReplayCheck.PlayedJump();
        var j = jump.Recorder!.jumper!;
        var all = new List<MeshRenderer>();
        j.GameObject.GetComponentsInChildren(all, includeInactive: true);
        var body = all.Where(r => r.GameObject.Name.StartsWith("Body", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(body);
        Assert.All(body, r => Assert.False(r.Enabled));
        jump.Player!.Play();
        jump.Engine.Frame(BotPilot.FrameTime);
        var stand = new List<MeshRenderer>();
        jump.Player.actor!.GameObject.GetComponentsInChildren(stand);
        Assert.True(stand.Count >= body.Count + 2, "the stand-in has skis and a body");
        Assert.All(stand, r => Assert.True(r.IsActiveAndEnabled));
    }
}
