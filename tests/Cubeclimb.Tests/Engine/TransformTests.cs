using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class TransformTests
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_transform_follows_every_move_and_turn_of_the_parents()
    {
        Node grandparent = null!, parent = null!, child = null!;
        TinyGame.Start(s =>
        {
            grandparent = s.CreateNode("grandparent");
            parent = s.CreateNode("parent", grandparent);
            child = s.CreateNode("child", parent);
        });
        parent.LocalPosition = new Vector3(0, 0, 1);
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Yaw(90);
        grandparent.LocalScale = new Vector3(3, 3, 3); // scale sizes the node itself only
        Near(new Vector3(0, 0, 2), child.Position); // read once so the world pose is cached

        grandparent.Position = new Vector3(1, 2, 3);
        grandparent.Rotation = Yaw(90); // +z turns to +x
        Near(new Vector3(3, 2, 3), child.Position);
        Near(Yaw(180), child.Rotation);
        Near(-Vector3.UnitZ, child.Forward);

        parent.LocalRotation = Yaw(-90); // the middle link turns back: the child's offset points +z again
        Near(new Vector3(2, 2, 4), child.Position);
        Near(Yaw(90), child.Rotation);
        Assert.Equal(new Vector3(0, 0, 1), child.LocalPosition);
    }

    [Fact]
    public void World_writes_under_a_turned_parent_land_where_asked()
    {
        Node parent = null!, child = null!;
        TinyGame.Start(s =>
        {
            parent = s.CreateNode("parent");
            child = s.CreateNode("child", parent);
        });
        parent.SetPositionAndRotation(new Vector3(5, 0, 0), Yaw(90));

        child.SetPositionAndRotation(new Vector3(5, 1, 2), Yaw(45));

        Near(new Vector3(5, 1, 2), child.Position);
        Near(Yaw(45), child.Rotation);
        Near(new Vector3(-2, 1, 0), child.LocalPosition);
        Near(Yaw(-45), child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise(bool toOtherParent)
    {
        Node oldParent = null!, newParent = null!, node = null!;
        TinyGame.Start(s =>
        {
            oldParent = s.CreateNode("old");
            newParent = s.CreateNode("new");
            node = s.CreateNode("node", oldParent);
        });
        oldParent.SetPositionAndRotation(new Vector3(1, 0, 0), Yaw(30));
        newParent.SetPositionAndRotation(new Vector3(0, 4, -2), Yaw(-120));
        node.SetPositionAndRotation(new Vector3(2, 3, 4), Yaw(10));
        var target = toOtherParent ? newParent : null;

        node.SetParent(target);

        Assert.Same(target, node.Parent);
        Assert.Same(node, (target?.LastChild) ?? node.Scene.TopLevel[^1]);
        Assert.Equal(0, oldParent.ChildCount);
        Near(new Vector3(2, 3, 4), node.Position);
        Near(Yaw(10), node.Rotation);

        var local = node.LocalPosition;
        node.SetParent(oldParent, keepWorldPosition: false);
        Assert.Equal(local, node.LocalPosition);
        Near(oldParent.TransformPoint(local), node.Position);
    }

    /// <summary>
    /// The cached world poses are the ones composed afresh from the local poses, to the bit, through
    /// any mix of moves, turns, physics poses, re-parenting and reads; and a node whose world pose
    /// changed since its version was last read has a new version. Moves that turn nothing, turns
    /// after moves and reads in between are what the dirty and fresh flags must get right.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_poses_match_poses_composed_afresh_after_any_writes(int seed)
    {
        var nodes = new List<Node>();
        TinyGame.Start(s =>
        {
            // Two trees of depth four, each node with two children.
            for (int t = 0; t < 2; t++)
            {
                var level = new List<Node> { s.CreateNode("top" + t) };
                nodes.AddRange(level);
                for (int d = 0; d < 3; d++)
                {
                    var next = new List<Node>();
                    foreach (var n in level) for (int k = 0; k < 2; k++) next.Add(s.CreateNode("n", n));
                    nodes.AddRange(next);
                    level = next;
                }
            }
        });
        var rng = new Random(seed);
        float F() => (float)(rng.NextDouble() * 4 - 2);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(), F(), F(), F() + 3));
        var seen = nodes.ToDictionary(n => n, n => (n.WorldVersion, Composed(n)));
        for (int op = 0; op < 3000; op++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(8))
            {
                case 0: n.LocalPosition = new Vector3(F(), F(), F()); break;
                case 1: n.LocalRotation = Q(); break;
                case 2: n.Position = new Vector3(F(), F(), F()); break;
                case 3: n.Rotation = Q(); break;
                case 4: n.SetWorldPoseFromPhysics(new Vector3(F(), F(), F()), n.Rotation); break; // moved, not turned
                case 5: n.SetWorldPoseFromPhysics(new Vector3(F(), F(), F()), Q()); break;
                case 6:
                    var to = nodes[rng.Next(nodes.Count)];
                    bool below = false;
                    for (var a = to; a is not null; a = a.Parent) below |= a == n;
                    if (!below) n.SetParent(to, keepWorldPosition: rng.Next(2) == 0);
                    break;
                default:
                    // Reads end freshness part way up a tree.
                    var r = nodes[rng.Next(nodes.Count)];
                    Assert.Equal(Composed(r), (r.Position, r.Rotation));
                    break;
            }
            if (op % 7 != 0) continue;
            foreach (var m in nodes)
            {
                var pose = Composed(m);
                var (version, before) = seen[m];
                if (pose != before) Assert.NotEqual(version, m.WorldVersion);
                Assert.Equal(pose, (m.Position, m.Rotation));
                seen[m] = (m.WorldVersion, pose);
            }
        }
    }

    /// <summary>The world pose composed from the local poses up the chain of parents, nothing cached.</summary>
    private static (Vector3, Quaternion) Composed(Node n)
    {
        if (n.Parent is not { } p) return (n.LocalPosition, n.LocalRotation);
        var (pp, pr) = Composed(p);
        return (pp + Vector3.Transform(n.LocalPosition, pr), Quaternion.Normalize(pr * n.LocalRotation));
    }
}
