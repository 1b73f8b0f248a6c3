using System.Text.Json;
using SkiJump.Desktop.Tools;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Audio;

/// <summary>The offline mix of a bot jump, through the game's own mixer: the levels it is tuned to hold for
/// different chance (loop offsets, gusts, the crowd's timing), and the jump asks for the sounds it should.</summary>
[Collection(SerialTests.Name)]
public class JumpMixTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheMixMeetsItsLoudnessTargets(int seed)
    {
        var mix = SoundsCommand.RenderJump(seed)!;
        Assert.NotNull(mix);
        Assert.True(mix.LightGreen > 2.9 && mix.LightGreen < mix.Start && mix.Start < mix.Takeoff
                    && mix.Takeoff < mix.Touchdown && mix.Touchdown < mix.Stop, mix.EventsJson());
        var m = mix.Measures();
        Assert.True(m.BeepOverGate <= 12, m.Json());
        Assert.True(m.TouchdownOverWind >= 8, m.Json());
        Assert.True(m.FlightOverInrun >= 3, m.Json());
        Assert.True(m.Peak < 1f, m.Json());
        Assert.True(m.LongestZeroRunMs <= 2, m.Json());

        using var doc = JsonDocument.Parse(mix.EventsJson());
        Assert.Equal(new[] { "light_green", "start", "takeoff", "touchdown", "stop", "distance_shown", "distance_called", "points_called" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(mix.Touchdown, doc.RootElement.GetProperty("touchdown").GetDouble(), 3);
    }

    [Fact]
    public void TheStartSignalMovesFromEarToEarAsTheHeadTurnsAtTheGate()
    {
        var lr = SoundsCommand.PanCheck();
        Assert.True(lr[0] <= -6 && lr[2] >= 6, SoundsCommand.PanCheckJson(lr));
        // The light stands to the right of the rails: ahead, it is a little to the right.
        Assert.InRange(lr[1], -8, 0);
        using var doc = JsonDocument.Parse(SoundsCommand.PanCheckJson(lr));
        Assert.Equal(new[] { "-90", "0", "90" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void TheCrowdIsFarAtTheGateAndSwellsAsTheJumperPassesTheStands()
    {
        // The murmur alone (its level is steady, so only the place changes it), heard through the jump.
        var mix = SoundsCommand.RenderJump(3, inner => new SoundsCommand.OnlyClips(inner, CrowdSounds.Murmur.Name))!;
        double Lufs(double from, double to)
            => Loudness.Integrated(mix.Samples, SoundsCommand.SampleRate, (int)(from * SoundsCommand.SampleRate), (int)(to * SoundsCommand.SampleRate), 2);
        double gate = Lufs(mix.LightGreen - 1.5, mix.LightGreen);
        double passing = Loudness.MaxMomentary(mix.Samples, SoundsCommand.SampleRate, (int)(mix.Touchdown * SoundsCommand.SampleRate), mix.Samples.Length / 2, 2);
        Assert.True(passing - gate >= 10, $"gate {gate:F1} LUFS, in the outrun {passing:F1} LUFS");

        // A head turned to the right the whole way hears the same jump, the stands far below and ahead now on
        // its left.
        var turned = SoundsCommand.RenderJump(3, inner => new SoundsCommand.OnlyClips(inner, CrowdSounds.Murmur.Name), headYaw: 90f)!;
        Assert.Equal(mix.EventsJson(), turned.EventsJson());
        var gateStretch = turned.Samples.AsSpan(2 * (int)((mix.LightGreen - 1.5) * SoundsCommand.SampleRate), 3 * SoundsCommand.SampleRate);
        var (left, right) = Loudness.PerChannel(gateStretch, SoundsCommand.SampleRate);
        Assert.True(left - right >= 6, $"left {left:F1}, right {right:F1} LUFS");
    }

    [Fact]
    public void TheCrowdHeardAloneThroughAJumpIsNoiseLikeEvenWithItsBellsAndHorns()
    {
        var c = SoundsCommand.CrowdMeasures(4);
        Assert.True(c.PeopleFlatness >= 0.1 && c.AllFlatness >= 0.1, c.Json());
        Assert.True(c.PeopleLineShare <= 0.03 && c.AllLineShare <= 0.03, c.Json());
    }

    [Fact]
    public void TheJumpCallsForItsCuesTheCrowdAnswersAndTheSkisNeverStartLoud()
    {
        RecordingAudio? rec = null;
        var mix = SoundsCommand.RenderJump(2, inner =>
        {
            rec = new RecordingAudio(inner);
            return rec;
        });
        Assert.NotNull(mix);
        var played = rec!.Played;
        int At(string name) => played.IndexOf(name);
        // In order: the light, the start, the takeoff with the flutter, the landing with the crowd's roar, the brakes.
        Assert.True(At("green-light") >= 0 && At("green-light") < At("start"));
        Assert.True(At("start") < At("takeoff") && At("takeoff") <= At("flutter") + 1);
        Assert.True(played.IndexOf("touchdown") > At("flutter") || played.IndexOf("touchdown-hard") > At("flutter"));
        Assert.True(At("brake") > Math.Max(played.IndexOf("touchdown"), played.IndexOf("touchdown-hard")));
        Assert.Contains("cowbells", played);
        Assert.Contains("crowd-murmur", played);

        var ski = rec.Voices.First(v => v.Clip.Name == "ski");
        var start = ski.AtFirstPlay!.Value;
        Assert.Equal(0f, start.Volume); // silent until the first speed update, then faded in
        Assert.True(start.FadeIn >= 0.1f && start.FadeOut >= 0.1f);
        var wind = rec.Last("wind")!;
        Assert.Equal(AudioFilter.BandPass, wind.Settings.Filter);
        Assert.True(wind.Settings.Smoothing >= 0.1f, "the wind glides across the touchdown");
    }

    [Fact]
    public void AJumpThroughTheMixerAllocatesNothingOnTheInrunAndInFlight()
    {
        var input = new ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        var mixer = new AudioMixer(44100, seed: 3);
        engine.Audio = new MixerAudioBackend(mixer);
        GameRandom.Source = SkiJump.Desktop.Bots.JumpBot.CalmWind(1);
        try
        {
            SkiJump.Game.Scenes.GameScenes.Register(engine);
            Jumper._this = null;
            engine.LoadSceneNow(SkiJump.Game.Scenes.GameScenes.LargeHill);
            var pilot = new SkiJump.Desktop.Bots.BotPilot(input, SkiJump.Desktop.Bots.Posture.Perfect, 0f, new Random(1));
            pilot.Begin();
            var block = new float[882];
            engine.Frame(SkiJump.Desktop.Bots.BotPilot.FrameTime); // the jumper starts
            long inrun = 0, flight = 0;
            int inrunFrames = 0, flightFrames = 0, sinceStart = 0;
            for (int f = 0; f < 1500; f++)
            {
                var j = Jumper._this!;
                // Steady stretches: the run under way, the flight after its first half second, before touchdown.
                if (j.jumpPhase == 1) sinceStart++;
                bool onInrun = j.jumpPhase == 1 && sinceStart > 50;
                bool flying = j.InAir && j.jumpPhase == 2 && j.phaseTime > 0.5f;
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(SkiJump.Desktop.Bots.BotPilot.FrameTime);
                mixer.Render(block);
                pilot.Step(j);
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                if (onInrun && j.jumpPhase == 1) { inrun += d; inrunFrames++; }
                if (flying && j.jumpPhase == 2 && !j.TouchedGround) { flight += d; flightFrames++; }
                if (j.TouchedGround) break;
            }
            Assert.True(inrunFrames > 100 && flightFrames > 50, $"{inrunFrames} inrun and {flightFrames} flight frames");
            Assert.Equal(0, inrun);
            Assert.Equal(0, flight);
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
