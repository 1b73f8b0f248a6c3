using System.Buffers.Binary;
using System.Numerics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Replay;

[Collection(SerialTests.Name)]
public class GhostTests
{
    private const string Hill = "large";

    private static JumpRecording Steps(int n)
    {
        var rec = new JumpRecording();
        for (int i = 0; i < n; i++)
        {
            rec.Add(new ReplayFrame
            {
                Position = new Vector3(0.1f * i, 50f - i, -3.3f * i), Rotation = Quaternion.Normalize(new Quaternion(0.1f, i, 0.2f, 1f)),
                Skis = Quaternion.Identity, SkiLPosition = new Vector3(-0.115f, 0, 0.62f), SkiRPosition = new Vector3(0.115f, 0, 0.62f),
                SkiLRotation = Quaternion.Identity, SkiRRotation = Quaternion.Identity, Head = Quaternion.Identity,
                Body = BodyPose.Flight(i % 90),
            });
        }
        return rec;
    }

    [Fact]
    public void AGhostReadsBackAsItWasWritten()
    {
        var rec = Steps(120);
        var into = new JumpRecording();
        Assert.True(GhostFile.TryRead(GhostFile.Write(rec, 131.5f, 7), into, out var info, out _));
        Assert.Equal(new GhostFile.Info(131.5f, 7), info);
        Assert.Equal(rec.Count, into.Count);
        for (int i = 0; i < rec.Count; i++) Assert.Equal(0f, ReplayFrame.MaxDiff(rec[i], into[i]));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", d => d[..^9] },
        { "one byte more", d => [.. d, 0] },
        { "a flipped bit", d => { d[d.Length / 2] ^= 4; return d; } },
        { "empty", _ => [] },
        { "not a ghost", _ => "skijump-records 1\nbest large 120 60 2026-01-01\n"u8.ToArray() },
        { "a newer version", d => { d["skijump-ghost ".Length] = (byte)'2'; return d; } },
        { "a huge step count", d => { BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(GhostFile.Header.Length + 5), int.MaxValue); return d; } },
        { "a pose that is not a number, hash and all", d => Rehash(d, at => BinaryPrimitives.WriteSingleLittleEndian(d.AsSpan(at), float.NaN)) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedGhostIsNotRead(string what, Func<byte[], byte[]> damage)
    {
        var into = Steps(3);
        Assert.False(GhostFile.TryRead(damage(GhostFile.Write(Steps(40), 120f, 0)), into, out _, out string why), what);
        Assert.NotEmpty(why);
        Assert.Equal(0, into.Count);
    }

    // Writes a value into the first step and mends the hash, so only the value itself is wrong.
    private static byte[] Rehash(byte[] d, Action<int> write)
    {
        int body = GhostFile.Header.Length + 1;
        write(body + 12);
        uint h = 2166136261;
        foreach (byte b in d.AsSpan(body, d.Length - body - 4)) { h ^= b; h *= 16777619; }
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(d.Length - 4), h);
        return d;
    }

    [Theory]
    [InlineData("large", true)]
    [InlineData("normal-2_b", true)]
    [InlineData("", false)]
    [InlineData("../records", false)]
    [InlineData("a/b", false)]
    [InlineData("two words", false)]
    [InlineData("skocznia-łódź", false)]
    public void OnlyAPlainHillNameBecomesAFile(string hill, bool plain)
    {
        var folder = Directory.CreateTempSubdirectory("skijump-ghosts-").FullName;
        try
        {
            var store = new FileGhostStore(folder);
            store.Save(hill, [1, 2, 3]);
            Assert.True(store.Flush());
            Assert.Equal(new byte[] { 1, 2, 3 }, store.Load(hill)!.Value.ToArray()); // kept for the run either way
            Assert.Equal(plain ? new[] { hill + ".ghost" } : [], Directory.GetFiles(folder).Select(Path.GetFileName));
            Assert.Equal(plain ? new byte[] { 1, 2, 3 } : null, new FileGhostStore(folder).Load(hill)?.ToArray());
        }
        finally { Directory.Delete(folder, true); }
    }

    // A new best can come in any visit's frame: once the hill has been asked for (as it loads), saving allocates
    // nothing on the frame's thread, the first time or the fifth.
    [Fact]
    public void SavingAGhostAllocatesNothingOnceTheHillIsLoaded()
    {
        var folder = Directory.CreateTempSubdirectory("skijump-ghosts-").FullName;
        try
        {
            var store = new FileGhostStore(folder) { Room = GhostFile.SizeFor(JumpRecording.DefaultCapacity) };
            Assert.Null(store.Load(Hill));
            var data = GhostFile.Write(Steps(2900), 140f, 0);
            var per = new List<long>();
            for (int i = 0; i < 5; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                store.Save(Hill, data);
                per.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.True(store.Flush());
            }
            Assert.All(per, b => Assert.Equal(0, b));
            Assert.Equal(data, File.ReadAllBytes(store.PathOf(Hill)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void TheGhostFliesTheSavedJumpFromTheFile()
    {
        var (steps, diff) = GhostCheck.Check();
        Assert.True(steps > 300, $"{steps} steps");
        Assert.InRange(diff, 0f, 1e-4f);
    }

    private static Ghost? GhostOf(Platform.Engine _) => GameObject.FindObjectOfType<Ghost>();

    // The first standing jump becomes the ghost; a shorter one flies beside it and leaves it; the replay shows it
    // step for step; switched off, it does not fly.
    [Fact]
    public void TheBestStandingJumpIsTheGhostAndFliesBesideTheNextOnes()
    {
        var store = new MemoryGhostStore();
        float best;
        using (var first = new ReplayCheck.PlayedJump(1, store))
        {
            Assert.False(GhostOf(first.Engine)!.HasGhost);
            best = first.Recorder!.jumper!.distance;
            var into = new JumpRecording();
            Assert.True(GhostFile.TryRead(store.Load(Hill)!.Value.Span, into, out var info, out _));
            Assert.Equal((best, first.Recorder.Recording.Count), (info.Distance, into.Count));
        }
        var kept = store.Load(Hill)!.Value.ToArray();

        bool flewBeside = false;
        using (var shorter = new ReplayCheck.PlayedJump(2, store, e =>
               {
                   var g = GhostOf(e)!;
                   e.FrameEnded += _ => flewBeside |= g.visual!.ActiveSelf && g.ShownStep > 100;
               }, Posture.Level))
        {
            var ghost = GhostOf(shorter.Engine)!;
            Assert.True(flewBeside);
            Assert.Equal(best, ghost.Distance);
            Assert.True(shorter.Recorder!.jumper!.distance < best);
            Assert.Equal(kept, store.Load(Hill)!.Value.ToArray());
            Assert.Equal(new Vector3(Ghost.SideOffset, 0, 0), ghost.visual!.Transform.Position);

            var player = shorter.Player!;
            player.Play();
            for (int f = 0; f < 200; f++)
            {
                shorter.Engine.Frame(BotPilot.FrameTime);
                Assert.Equal((int)MathF.Round(player.Position + player.Recording!.Dropped), ghost.ShownStep);
            }
            Assert.True(ghost.visual.ActiveSelf);
        }

        using var off = new ReplayCheck.PlayedJump(3, store, _ => PlayerPrefs.SetInt(PrefKeys.Ghost, 0));
        Assert.True(GhostOf(off.Engine)!.HasGhost);
        Assert.False(GhostOf(off.Engine)!.visual!.ActiveSelf);
        Assert.Equal(-1, GhostOf(off.Engine)!.ShownStep);
    }

    // The hill's second visit in one engine: the first jump left its ghost, and a revisit's frames allocate
    // nothing of their own, so every byte in its flight would be the ghost's.
    [Fact]
    public void AFlightBesideTheGhostAllocatesNothing()
    {
        using var jump = new ReplayCheck.PlayedJump(1, new MemoryGhostStore());
        jump.Engine.LoadSceneNow(Game.Scenes.GameScenes.LargeHill);
        var ghost = GhostOf(jump.Engine)!;
        var j = GameObject.FindObjectOfType<Jumper>()!;
        var pilot = new BotPilot(jump.Input, Posture.Perfect, 0f, new Random(2));
        pilot.Begin();
        long bytes = 0;
        int frames = 0;
        for (int f = 0; f < 5000 && !j.TouchedGround; f++)
        {
            bool inAir = j.InAir;
            long before = GC.GetAllocatedBytesForCurrentThread();
            jump.Engine.Frame(pilot.NextFrameDelta);
            if (inAir && !j.TouchedGround) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; frames++; }
            pilot.Step(j);
        }
        Assert.True(ghost.visual!.ActiveSelf);
        Assert.True(frames > 100, $"{frames} frames in the air");
        Assert.True(bytes == 0, $"{bytes} bytes in {frames} frames of flight");
    }

    [Fact]
    public void ADamagedGhostIsReportedOnceAndTheNextBestReplacesIt()
    {
        var store = new MemoryGhostStore();
        var bad = GhostFile.Write(Steps(50), 500f, 0);
        bad[^1] ^= 1;
        store.Documents[Hill] = bad;
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        try
        {
            using var jump = new ReplayCheck.PlayedJump(1, store);
            Assert.False(GhostOf(jump.Engine)!.HasGhost);
            Assert.Single(lines, l => l.Contains("ghost", StringComparison.Ordinal));
            Assert.True(GhostFile.TryRead(store.Load(Hill)!.Value.Span, new JumpRecording(), out var info, out _));
            Assert.Equal(jump.Recorder!.jumper!.distance, info.Distance);
        }
        finally { Log.RemoveSink(lines.Add); }
    }
}
