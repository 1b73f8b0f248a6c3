using System.Diagnostics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Bench;

/// <summary>The audio callback's cost: stereo blocks of 1,024 frames with the voices of a busy moment of the jump,
/// against the 23.2 ms each block lasts.</summary>
public static class MixerBench
{
    public static void Run()
    {
        var m = new AudioMixer(44100, seed: 1);
        void Voice(AudioClip clip, bool loop, AudioFilter filter, float cutoff, float grains)
        {
            var v = m.Acquire(clip, loop)!;
            var s = VoiceSettings.Default;
            s.Volume = 0.3f; s.Filter = filter; s.Cutoff = cutoff; s.GrainRate = grains; s.Pitch = 1.03f;
            v.Configure(s);
            v.Play();
        }
        Voice(JumpSounds.Wind, true, AudioFilter.BandPass, 2300, 0);
        Voice(JumpSounds.Ski, true, AudioFilter.None, 1000, 110);
        Voice(JumpSounds.Flutter, true, AudioFilter.BandPass, 900, 0);
        Voice(JumpSounds.Brake, true, AudioFilter.None, 1000, 120);
        Voice(CrowdSounds.Murmur, true, AudioFilter.None, 1000, 0);
        Voice(CrowdSounds.Cheer, true, AudioFilter.None, 1000, 0);
        Voice(JumpSounds.Touchdown, true, AudioFilter.LowPass, 8000, 0);
        Voice(CrowdSounds.Cowbells, true, AudioFilter.None, 1000, 0);
        var block = new float[1024 * AudioMixer.Channels];
        for (int i = 0; i < 200; i++) m.Render(block);
        const int blocks = 4000;
        var samples = new double[blocks];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < blocks; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            m.Render(block);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        var (med, p99) = BenchMain.Stats(samples);
        double budget = 1024 * 1e6 / 44100;
        Console.WriteLine($"mixer: 8 voices (3 filtered, 2 granular), 1024-frame stereo block median {med:F1} µs, p99 {p99:F1} µs " +
                          $"({100 * med / budget:F2} % of the block's {budget / 1000:F1} ms); allocated {alloc / (double)blocks:F1} B/block");
    }
}
