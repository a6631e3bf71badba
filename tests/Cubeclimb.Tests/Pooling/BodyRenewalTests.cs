using System.Collections;
using System.Reflection;
using System.Text;
using Cubeclimb.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Tests.Pooling;

/// <summary>
/// A Jitter2 body taken out of its world and renewed must leave the world as a new body would:
/// the same body state, the same slot and list places, and the same simulation from there on.
/// </summary>
public class BodyRenewalTests
{
    [Fact]
    public void A_renewed_body_is_a_new_body_in_its_fields_its_world_and_the_steps_that_follow()
    {
        Assert.True(BodyRenewal.Supported, "the pinned Jitter2 lacks a member the renewal uses");
        var renewing = Lived(out var old);
        var creating = Lived(out _);

        var renewed = BodyRenewal.Renew(renewing, old);
        var created = creating.CreateRigidBody();

        Assert.Same(old, renewed);
        Assert.Equal(Dump(created), Dump(renewed));
        Assert.Equal(created.Data._index, renewed.Data._index);
        Assert.Equal(creating.RigidBodies.Count, renewing.RigidBodies.Count);
        Assert.Equal(creating.RigidBodies.Active.Length, renewing.RigidBodies.Active.Length);
        // A renewed body's id comes after every id taken before it, as a new body's does.
        Assert.True(renewed.RigidBodyId > renewing.RigidBodies.Where(b => b != renewed).Max(b => b.RigidBodyId));

        foreach (var (world, body) in (ReadOnlySpan<(World, JBody)>)[(renewing, renewed), (creating, created)])
        {
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(0.2f, 3f, 0.1f);
            for (int i = 0; i < 90; i++) world.Step(1f / 60f, false);
        }
        Assert.Equal(Dump(created), Dump(renewed));
    }

    /// <summary>A world with a floor and a body that has lived (moved, pushed, touched, slept) and been removed.</summary>
    private static World Lived(out JBody removed)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var body = world.CreateRigidBody();
        var shape = new BoxShape(0.8f);
        body.AddShape(shape);
        body.Position = new JVector(1f, 2f, 0f);
        body.Friction = 0.7f;
        body.Restitution = 0.3f;
        body.Damping = (0.9f, 0.8f);
        body.DeactivationTime = TimeSpan.FromSeconds(0.2);
        body.DeactivationThreshold = (0.3f, 0.2f);
        body.SetMassInertia(2.5f);
        body.AffectedByGravity = true;
        body.Tag = "lived";
        body.BeginCollide += _ => { };
        body.AddForce(new JVector(3f, 0f, 1f));
        body.Velocity = new JVector(0f, 0f, 2f);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f, false);
        body.MotionType = MotionType.Kinematic;
        world.Step(1f / 60f, false);
        body.RemoveShape(shape);
        world.Remove(body);
        removed = body;
        return world;
    }

    /// <summary>Every field of the body and of its data, the id and the slot handle left out (they are process- and buffer-wide).</summary>
    private static string Dump(JBody body)
    {
        var sb = new StringBuilder();
        foreach (var f in typeof(JBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.Name is "RigidBodyId" or "handle") continue;
            sb.Append(f.Name).Append('=').Append(Value(f.GetValue(body))).Append("; ");
        }
        var data = body.Data;
        foreach (var f in typeof(RigidBodyData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            sb.Append("data.").Append(f.Name).Append('=').Append(f.GetValue(data)).Append("; ");
        }
        return sb.ToString();
    }

    private static string Fields(object o) =>
        string.Join(", ", o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.FieldType.IsValueType).Select(f => $"{f.Name} {f.GetValue(o)}"));

    private static string Value(object? v) => v switch
    {
        null => "null",
        Jitter2.Collision.Island island => $"island({Fields(island)} bodies {island.Bodies.Count})",
        World => "world",
        Delegate d => $"{d.GetInvocationList().Length} handler(s)",
        ICollection c => $"{c.Count} item(s)",
        IEnumerable e and not string => $"{e.Cast<object>().Count()} item(s)",
        _ => v.ToString() ?? "",
    };
}
