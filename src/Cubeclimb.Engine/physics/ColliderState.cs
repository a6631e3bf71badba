using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>
/// The physics side of one <see cref="Collider"/>: its shape, its carrier (a body's Jitter2 body,
/// or a static body of its own) and the pairs it has open.
/// </summary>
internal sealed class ColliderState(Collider collider, int id) : IListedRecord
{
    public Collider Collider { get; } = collider;

    /// <summary>Creation order in the scene: the key of every deterministic ordering.</summary>
    public int Id { get; private set; } = id;

    public Node Node => Collider.Node;

    /// <summary>The shape while the collider takes part; null while destroyed, inactive or disabled.</summary>
    public RigidBodyShape? Shape;

    /// <summary>
    /// The collider's last shape, out of the world since it was detached: the next shape it needs
    /// is this one renewed when it is of the same kind (see PhysicsWorld.ShapeFor).
    /// </summary>
    public RigidBodyShape? Spare;

    /// <summary>The body carrying the shape, or null for a static collider.</summary>
    public BodyState? Body;

    /// <summary>The static Jitter2 body of a static collider.</summary>
    public JBody? StaticBody;

    public bool Dead;

    /// <summary>Its place in the world's list of collider records; -1 while in none.</summary>
    public int ListIndex { get; set; } = -1;

    /// <summary>Its pairs must be checked against Jitter2's arbiters after the next step.</summary>
    public bool Suspect;

    public bool HearsContacts;
    public bool HearsTriggers;

    /// <summary>World version of the node already reflected by the shape (static pose, compound offset).</summary>
    public int SeenVersion;

    public bool BuiltTrigger;

    /// <summary>The shape follows the node's moves on its own: a static collider, or one carried by a body on another node.</summary>
    public bool Follows;
    public Vector3 BuiltSize;
    public Vector3 BuiltCenter;
    public Vector3 BuiltOffset;
    public Quaternion BuiltTurn = Quaternion.Identity;

    /// <summary>Colliders touching this one (solid contact), both sides list each other.</summary>
    public readonly List<ColliderState> Contacts = [];

    /// <summary>Trigger overlaps: for a trigger the colliders inside it, for a solid collider the triggers it is in.</summary>
    public readonly List<ColliderState> Triggers = [];

    /// <summary>Scratch mark of the structure pass.</summary>
    public int StructureStamp;

    /// <summary>A static trigger that was just built, moved or changed: it queries the whole tree once.</summary>
    public bool FullQuery = true;

    /// <summary>For a still static trigger, the shapes of this step's moved bodies that may enter or leave it.</summary>
    public readonly List<ColliderState> Candidates = [];

    /// <summary>Scratch marks of the trigger pass.</summary>
    public int ListedStamp;
    public int FoundStamp;
    public int HoldsStamp;

    public bool Attached => Shape is not null;

    /// <summary>
    /// Room in the pair lists for a race's busiest moment: a collider of a body touches a few others
    /// at once, a static one (a floor under a crowd of cubes and pieces) a few tens. A trigger holds
    /// and tests more at once than a solid collider is in: the stages' water volumes overlap, and a
    /// racer falling in with what it carries is in every one of them together (nine measured).
    /// </summary>
    public void MakeRoom()
    {
        int inTrigger = Collider.IsTrigger ? TriggerRoom : 8;
        Contacts.EnsureCapacity(Collider.AttachedBody is null ? 32 : 8);
        Triggers.EnsureCapacity(inTrigger);
        Candidates.EnsureCapacity(inTrigger);
    }

    /// <summary>Shapes a trigger has room to hold and to test at once.</summary>
    private const int TriggerRoom = 32;

    /// <summary>
    /// The collider's node is part of a recycled clone: the record starts again as a new collider's
    /// would, with a new id. Physics let go of it in the step after its destruction (no shape, no
    /// pairs, in none of the world's lists).
    /// </summary>
    public void Reset(int id)
    {
        Id = id;
        Shape = null;
        Body = null;
        StaticBody = null;
        Dead = false;
        Suspect = false;
        HearsContacts = false;
        HearsTriggers = false;
        SeenVersion = 0;
        BuiltTrigger = false;
        Follows = false;
        BuiltSize = Vector3.Zero;
        BuiltCenter = Vector3.Zero;
        BuiltOffset = Vector3.Zero;
        BuiltTurn = Quaternion.Identity;
        Contacts.Clear();
        Triggers.Clear();
        StructureStamp = 0;
        FullQuery = true;
        Candidates.Clear();
        ListedStamp = 0;
        FoundStamp = 0;
        HoldsStamp = 0;
    }
}
