using SkiJump.Desktop;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Tests.Hud;

[Collection(SerialTests.Name)]
public class AudioTests
{
    /// <summary>Every operation of a source, looping and one-shot, as the jump uses them.</summary>
    private static void PlayTheJump(SkiJump.Platform.Engine engine)
    {
        var go = new GameObject("Sounds");
        var wind = go.AddComponent<AudioSource>();
        wind.Clip = JumpSounds.Wind; wind.Loop = true;
        wind.Play();
        var land = go.AddComponent<AudioSource>();
        land.Clip = JumpSounds.Touchdown;
        var empty = go.AddComponent<AudioSource>(); // no clip: every call is a no-op

        engine.RunFrames(2, 1f / 60f);
        Assert.True(wind.IsPlaying);
        for (int i = 0; i < 30; i++)
        {
            wind.Volume = 0.3f + i * 0.01f;
            wind.Pitch = 1f + i * 0.002f;
            engine.Frame(1f / 60f);
        }
        land.Play();
        land.Pitch = 0f;
        land.Volume = 7f;
        Assert.Equal(1f, land.Volume);
        empty.Play(); empty.Stop();
        Assert.False(empty.IsPlaying);
        engine.RunFrames(90, 1f / 60f);
        wind.Stop();
        Assert.False(wind.IsPlaying);
        wind.Play();
        GameObject.Destroy(go);
        engine.RunFrames(2, 1f / 60f);
    }

    [Fact]
    public void SourcesWithoutADeviceStaySilentAndNeverThrow()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            Assert.IsType<SilentAudioBackend>(engine.Audio);
            PlayTheJump(engine);
        }
        finally { engine.Shutdown(); }
    }

    [Fact]
    public void TheRaylibBackendFallsBackToSilenceAndStillNeverThrows()
    {
        // Without a sound card (CI, containers) this is the silent backend; with one, the real one must behave too.
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        var backend = RaylibAudio.Create();
        Log.RemoveSink(sink);
        var engine = new SkiJump.Platform.Engine { Audio = backend };
        try
        {
            if (backend is SilentAudioBackend)
                Assert.Single(lines, l => l.StartsWith("audio:"));
            else
                VoicesPlayLoopAndStop(backend);
            PlayTheJump(engine);
        }
        finally
        {
            engine.Shutdown();
            (backend as IDisposable)?.Dispose();
        }
    }

    /// <summary>With a real device: a one-shot ends by itself, and a loop played four times as fast keeps
    /// playing after it, by then well past its own end.</summary>
    private static void VoicesPlayLoopAndStop(IAudioBackend audio)
    {
        var loop = audio.CreateVoice(JumpSounds.Ski, loop: true)!;      // 2 s
        var once = audio.CreateVoice(JumpSounds.StartSignal, loop: false)!; // 0.75 s: 3 s of the loop at pitch 4
        Assert.NotNull(loop);
        Assert.NotNull(once);
        var fast = VoiceSettings.Default;
        fast.Pitch = 4f; fast.Volume = 0.2f;
        audio.Configure(loop, fast);
        audio.Play(loop);
        audio.Play(once);
        Assert.True(audio.IsPlaying(once));
        // A device's own buffering decides when the one-shot is done; allow it plenty of time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (audio.IsPlaying(once) && clock.Elapsed.TotalSeconds < 8)
        {
            audio.Update();
            Thread.Sleep(10);
        }
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
        audio.ReleaseVoice(loop);
        audio.ReleaseVoice(once);
        audio.ReleaseVoice(once); // a second release is harmless
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ClipsBecomePlainSixteenBitWavImages(int channels)
    {
        var clip = new AudioClip("t", new[] { 0f, 0.5f, -1f, 2f, float.NaN, -3f }, 22050);
        var b = SkiJump.Desktop.Tools.Wav.Encode(clip.Samples, clip.SampleRate, channels);
        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));      // PCM
        Assert.Equal(channels, BitConverter.ToInt16(b, 22));
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        Assert.Equal(22050 * 2 * channels, BitConverter.ToInt32(b, 28)); // bytes a second
        Assert.Equal(2 * channels, BitConverter.ToInt16(b, 32));         // bytes a frame
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BitConverter.ToInt32(b, 40));
        var pcm = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(b, 44 + 2 * i)).ToArray();
        // Out-of-range samples are clipped and a broken one is silence, never a wrapped-around burst.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0, -32767 }, pcm);
    }
}
