using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Tests.PhysicsLayer;

public class PairTableTests
{
    [Fact]
    public void NewWorldStartsWithTheSmallPairTable()
    {
        using var f = new PhysicsFixture(() => PhysicsFixture.Ball("ball", new Vector3(0, 5, 0)));
        Assert.Equal(PhysicsWorld.PairTableSlots, f.Engine.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize);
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
        Assert.True(pairs > PhysicsWorld.PairTableSlots / 2, $"{pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        Assert.InRange(ball.Transform.Position.Y, 3.95f, 4.02f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }
}
