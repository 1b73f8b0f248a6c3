using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Tests.PhysicsLayer;

/// <summary>Jitter's tables as a new world sizes them: small enough to walk, large enough not to grow during a run.</summary>
[Collection(SerialTests.Name)]
public class FreshWorldTests
{
    [Fact]
    public void NewWorldStartsWithTheSmallPairTable()
    {
        using var f = new PhysicsFixture(() => PhysicsFixture.Ball("ball", new Vector3(0, 5, 0)));
        Assert.Equal(JitterTuning.PairTableSlots, f.Engine.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize);
    }

    // A body over more triangles than half the small table fills it: the table grows and the body still rests.
    [Fact]
    public void BodyOverMoreTrianglesThanTheTableHoldsStillRestsOnThem()
    {
        Rigidbody ball = null!;
        using var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.Surface("ground", "Land", PhysicsFixture.Slope(0, cols: 100, rows: 100, cell: 0.1f))
                .Transform.Position = new Vector3(0, 0, 5);
            ball = PhysicsFixture.Ball("ball", new Vector3(0, 4.05f, 0), radius: 4f);
        });
        f.Steps(100);
        var (slots, pairs) = f.Engine.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.True(pairs > JitterTuning.PairTableSlots / 2, $"{pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        Assert.InRange(ball.Transform.Position.Y, 3.95f, 4.02f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    // Every scene load makes a new world: its first step and its first jump, contacts beginning and ending triangle
    // after triangle and a trigger entered, must not grow anything either. The first ride only warms up the process
    // (JIT, lazy statics).
    [Fact]
    public void FirstRideOfANewWorldAllocatesNothing()
    {
        long Ride()
        {
            Rigidbody ball = null!;
            using var f = new PhysicsFixture(() =>
            {
                var mesh = PhysicsFixture.Slope(20f, cols: 4, rows: 120, cell: 0.5f);
                PhysicsFixture.Surface("slope", "Slide", mesh);
                var stop = new GameObject("stop") { Tag = "StopPoint" };
                stop.Transform.Position = new Vector3(0, -10, -27.5f);
                var box = stop.AddComponent<BoxCollider>();
                box.Size = new Vector3(10, 6, 1);
                box.IsTrigger = true;
                ball = PhysicsFixture.Ball("ball", new Vector3(0.1f, 0.32f, -1f));
            });
            var world = f.Engine.Physics;
            _ = world.BodyCount; // makes the bodies, as a scene load does
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) { world.Step(0.02f); world.DispatchCallbacks(); }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.True(ball.Transform.Position.Z < -30f, $"ball only reached {ball.Transform.Position}");
            return bytes;
        }
        Ride();
        long second = AllocationWindow.Measure(Ride);
        Assert.True(second == 0, $"{second} bytes in the first 300 steps of a new world");
        // Jitter keeps scratch per thread: a world made and stepped on a new thread is a program's first jump.
        long fresh = AllocationWindow.Measure(() =>
        {
            long b = -1;
            var t = new Thread(() => b = Ride());
            t.Start();
            t.Join();
            return b;
        });
        Assert.True(fresh == 0, $"{fresh} bytes in the first 300 steps of a new world on a new thread");
    }

    [Fact]
    public void ThisJitterHasEveryMemberTheTuningReaches()
    {
        Assert.Empty(JitterTuning.Missing);
    }

    // A later Jitter that renames one of the members: the world is tuned without it, the rest of the tuning still
    // applies, and the log names it once however many worlds are made.
    [Theory]
    [InlineData("arbiters")]
    [InlineData("dictionaries")]
    [InlineData("arbiterPool")]
    [InlineData("ccdQueries")]
    [InlineData("Hits")]
    [InlineData("freeNodes")]
    [InlineData("potentialPairs")]
    [InlineData("Slots")]
    [InlineData("array")]
    [InlineData("InternalContacts")]
    public void AMemberALaterJitterRenamedIsToldOnceAndItsTableKeepsJittersSize(string renamed)
    {
        var members = new JitterMembers(n => n == renamed ? n + "Renamed" : n);
        Assert.Contains(members.Missing, m => m.Contains(renamed, StringComparison.Ordinal));
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var w = new Jitter2.World();
                JitterTuning.Apply(w, members);
                var body = w.CreateRigidBody();
                body.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.5f));
                body.AffectedByGravity = true;
                for (int s = 0; s < 10; s++) w.Step(0.02f);
                int pairSlots = w.DynamicTree.HashSetInfo.TotalSize;
                if (renamed is "potentialPairs" or "Slots") Assert.True(pairSlots > JitterTuning.PairTableSlots, $"{pairSlots} slots");
                else Assert.Equal(JitterTuning.PairTableSlots, pairSlots);
                w.Dispose();
            }
        }
        finally { Log.RemoveSink(lines.Add); }
        var told = Assert.Single(lines, l => l.Contains("Jitter2", StringComparison.Ordinal));
        Assert.Contains(renamed, told);
    }
}
