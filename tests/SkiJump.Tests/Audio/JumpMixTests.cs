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
        Assert.True(m.FlightOverInrun >= 2, m.Json());
        Assert.True(m.Peak < 1f, m.Json());
        Assert.True(m.LongestZeroRunMs <= 2, m.Json());

        using var doc = JsonDocument.Parse(mix.EventsJson());
        Assert.Equal(new[] { "light_green", "start", "takeoff", "touchdown", "stop" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(mix.Touchdown, doc.RootElement.GetProperty("touchdown").GetDouble(), 3);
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
    public void SoundAddsNoAllocationToAJumpsFrames()
    {
        // The same jump twice, silent and through the mixer: whatever the game's own frames allocate (a landing
        // starts its tasks), the sound adds nothing to it, on the inrun, in flight and at the touchdown.
        Allocations(mixer: true); // warms up what a first landing in this process makes lazily
        var silent = Allocations(mixer: false);
        var mixed = Allocations(mixer: true);
        Assert.Equal(0, mixed.Inrun);
        Assert.Equal(silent.Flight, mixed.Flight);
    }

    private static (long Inrun, long Flight) Allocations(bool mixer)
    {
        var engine = new SkiJump.Platform.Engine();
        var mix = new AudioMixer(44100, seed: 3);
        if (mixer) engine.Audio = new MixerAudioBackend(mix);
        GameRandom.UseSeed(8);
        try
        {
            SkiJump.Game.Scenes.GameScenes.Register(engine);
            Jumper._this = null;
            engine.LoadSceneNow(SkiJump.Game.Scenes.GameScenes.LargeHill);
            // Every run has its own roster, whose record book is read on first use: read it now, so the landing's
            // count does not depend on whether a rival's jump read it first.
            _ = SkiJump.Game.Competition.RecordKeeper.Get().Book;
            var block = new float[735];
            void Frames(int n)
            {
                for (int i = 0; i < n; i++) { engine.Frame(1f / 60f); mix.Render(block); }
            }
            Frames(240); // past the green light: the gate's loops play
            Jumper._this!.HandleEvent();
            Frames(60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120); // on the inrun: wind, skis and crowd change every frame
            long inrun = GC.GetAllocatedBytesForCurrentThread() - before;
            Jumper._this.HandleEvent(); // an early takeoff, a short flight and a landing
            Frames(10);
            before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            return (inrun, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
