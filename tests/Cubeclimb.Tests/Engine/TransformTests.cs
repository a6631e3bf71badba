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
}
