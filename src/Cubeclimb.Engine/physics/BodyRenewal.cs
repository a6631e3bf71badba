using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>
/// Gives a Jitter2 body that was removed from its world a second life as a new body of the same
/// world, so the engine need not allocate one per spawned item. Jitter2 cannot add a removed body
/// back, so this replays, on the old object, exactly what <see cref="World.CreateRigidBody"/> does
/// for a new one: a slot from the world's body buffer (cleared), the body's field initialisers and
/// constructor (a new id from the process-wide counter, taken at the same moment), then the body
/// listed as active in the world and alone in an island from the world's island pool.
/// </summary>
/// <remarks>
/// Afterwards the world's state is the one a new body leaves, slot for slot and list for list; only
/// the managed object is an old one. It reaches Jitter2's private members by name, for the version
/// the project pins: <see cref="Supported"/> checks every name once, and a Jitter2 without them is
/// served with new bodies as before.
/// </remarks>
internal static class BodyRenewal
{
    /// <summary>True when this Jitter2 has every member the renewal uses (looked up once, by reflection).</summary>
    public static readonly bool Supported = Check();

    /// <summary>
    /// <paramref name="body"/>, removed from <paramref name="world"/> with no shape, contact or
    /// constraint left, made the world's newest body, as a call of <see cref="World.CreateRigidBody"/> would.
    /// </summary>
    public static JBody Renew(World world, JBody body)
    {
        // new RigidBody(memRigidBodies.Allocate(active: true, clear: true), world): the slot first ...
        Handle(body) = MemRigidBodies(world).Allocate(active: true, clear: true);
        // ... then the field initialisers ...
        Restitution(body) = 0f;
        Friction(body) = 0.2f;
        InternalIsland(body) = null!;
        InternalShapes(body).Clear();
        InternalConnections(body).Clear();
        InternalContacts(body).Clear();
        InternalConstraints(body).Clear();
        InternalIslandMarker(body) = 0;
        InternalSleepTime(body) = 0f;
        InactiveThresholdLinearSq(body) = 0.1f;
        InactiveThresholdAngularSq(body) = 0.1f;
        DeactivationTimeThreshold(body) = 1f;
        LinearDampingMultiplier(body) = 0.998f;
        AngularDampingMultiplier(body) = 0.995f;
        Force(body) = JVector.Zero;
        Torque(body) = JVector.Zero;
        InverseInertia(body) = JSymmetricMatrix.Identity;
        InverseMass(body) = 1f;
        EnableCcd(body) = false;
        body.AffectedByGravity = true;
        body.Tag = null;
        BeginCollide(body) = null;
        EndCollide(body) = null;
        // ... and the constructor.
        body.Data.Orientation = JQuaternion.Identity;
        SetDefaultMassInertia(body);
        RigidBodyId(body) = World.RequestId();
        body.Data._lockFlag = 0;
        // CreateRigidBody's own steps.
        body.Data.IsActive = true;
        Bodies(world).Add(body, active: true);
        BodyAdded(null, Islands(world), IslandPool(world), body);
        AddToActiveList(world, body.Island);
        return body;
    }

    private static bool Check()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var world = typeof(World);
        var body = typeof(JBody);
        var helper = world.Assembly.GetType("Jitter2.Collision.IslandHelper");
        string[] worldFields = ["memRigidBodies", "bodies", "islands", "islandPool"];
        string[] bodyFields =
        [
            "handle", "RigidBodyId", "restitution", "friction", "InternalIsland", "InternalShapes", "InternalConnections",
            "InternalContacts", "InternalConstraints", "InternalIslandMarker", "InternalSleepTime", "inactiveThresholdLinearSq",
            "inactiveThresholdAngularSq", "deactivationTimeThreshold", "linearDampingMultiplier", "angularDampingMultiplier",
            "force", "torque", "inverseInertia", "inverseMass", "enableCcd", "BeginCollide", "EndCollide",
        ];
        return worldFields.All(f => world.GetField(f, all) is not null)
            && bodyFields.All(f => body.GetField(f, all) is not null)
            && world.GetMethod("AddToActiveList", all) is not null
            && body.GetMethod("SetDefaultMassInertia", all) is not null
            && helper?.GetMethod("BodyAdded", all) is not null
            // Every field of a body is one the renewal puts back (a new one would be missed).
            && body.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .All(f => bodyFields.Contains(f.Name) || Known(f.Name));
    }

    /// <summary>Fields of a body the renewal leaves alone: the world it belongs to, its place in the world's list (reset by the removal), and the auto-properties it sets through their setters.</summary>
    private static bool Known(string field) =>
        field is "<World>k__BackingField" or "<AffectedByGravity>k__BackingField" or "<Tag>k__BackingField"
            || field.EndsWith("SetIndex>k__BackingField", StringComparison.Ordinal);

    // ---- Jitter2's private members -----------------------------------------------------------------

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> MemRigidBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "BodyAdded")]
    private static extern void BodyAdded([UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands, Stack<Island> islandPool, JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> Handle(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong RigidBodyId(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float Restitution(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float Friction(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island InternalIsland(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapes(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JBody> InternalConnections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> InternalContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> InternalConstraints(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int InternalIslandMarker(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    internal static extern ref float InternalSleepTime(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float InactiveThresholdLinearSq(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float InactiveThresholdAngularSq(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationTimeThreshold(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDampingMultiplier(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDampingMultiplier(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "force")]
    private static extern ref JVector Force(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "torque")]
    private static extern ref JVector Torque(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseInertia")]
    private static extern ref JSymmetricMatrix InverseInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseMass")]
    private static extern ref float InverseMass(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool EnableCcd(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "BeginCollide")]
    private static extern ref Action<Arbiter>? BeginCollide(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EndCollide")]
    private static extern ref Action<Arbiter>? EndCollide(JBody body);
}
