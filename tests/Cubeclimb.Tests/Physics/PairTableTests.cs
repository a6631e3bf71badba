using Cubeclimb.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Tests.Physics;

/// <summary>
/// The tree's pair table can start smaller than Jitter2's own minimum: the world then steps to the
/// same bits, whether the table stays small or has to grow on the way.
/// </summary>
public class PairTableTests
{
    [Theory]
    [InlineData(PairTable.StartSlots)]
    [InlineData(16)] // grows (doubling at half full) while the pile falls
    public void A_pile_falls_the_same_with_a_smaller_pair_table(int slots)
    {
        Assert.True(PairTable.Supported, "the pinned Jitter2 lacks the tree's pair table");
        var own = Pile(out var ownBodies, slots: null);
        var small = Pile(out var smallBodies, slots);

        int most = 0;
        for (int i = 0; i < 240; i++)
        {
            own.Step(1f / 60f, false);
            small.Step(1f / 60f, false);
            most = Math.Max(most, small.DynamicTree.HashSetInfo.Count);
        }

        Assert.True(most > 8, $"the pile made only {most} pairs");
        // The small table grew where the pile needed it, and only there.
        Assert.Equal(2 * most > slots, small.DynamicTree.HashSetInfo.TotalSize > slots);
        for (int i = 0; i < ownBodies.Length; i++)
        {
            Assert.Equal(ownBodies[i].Position, smallBodies[i].Position);
            Assert.Equal(ownBodies[i].Orientation, smallBodies[i].Orientation);
            Assert.Equal(ownBodies[i].Velocity, smallBodies[i].Velocity);
        }
    }

    [Fact]
    public void A_table_that_holds_pairs_is_left_as_it_is()
    {
        var world = Pile(out _, slots: null);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f, false);
        var before = world.DynamicTree.HashSetInfo;
        Assert.True(before.Count > 0);

        PairTable.Start(world.DynamicTree, 64);

        Assert.Equal(before, world.DynamicTree.HashSetInfo);
    }

    /// <summary>A floor and a leaning 4 × 4 × 3 pile of boxes above it; <paramref name="slots"/> null keeps Jitter2's own table.</summary>
    private static World Pile(out RigidBody[] boxes, int? slots)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (slots is int n)
        {
            PairTable.Start(world.DynamicTree, n);
            Assert.Equal(n, world.DynamicTree.HashSetInfo.TotalSize);
        }
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(30f, 1f, 30f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var list = new List<RigidBody>();
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 4; x++)
        for (int z = 0; z < 4; z++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.9f));
            box.Position = new JVector(x * 0.95f + y * 0.3f, 1f + y * 1.1f, z * 0.95f - y * 0.2f);
            box.Orientation = JQuaternion.CreateRotationY(0.1f * (x + z + y));
            list.Add(box);
        }
        boxes = [.. list];
        return world;
    }
}
