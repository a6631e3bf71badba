using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>The physics side of one <see cref="RigidBody"/>: its Jitter2 body and pending requests.</summary>
internal sealed class BodyState(RigidBody component, int order) : IListedRecord
{
    public RigidBody Component { get; } = component;

    /// <summary>Creation order in the scene: bodies are created and removed in this order.</summary>
    public int Order { get; private set; } = order;

    /// <summary>Scratch mark of the structure pass.</summary>
    public int Stamp;

    /// <summary>The step in which the body was last listed as moved (for the static triggers).</summary>
    public int TouchStep;

    /// <summary>
    /// <see cref="Quiet"/> holds for the world's trigger epoch of this number: none of the body's
    /// shapes hears triggers or is in one, so only a trigger that hears can take it.
    /// </summary>
    public int QuietEpoch = -1;

    public bool Quiet;

    public Node Node => Component.Node;

    /// <summary>The Jitter2 body while the node is active in the hierarchy; null otherwise.</summary>
    public JBody? J;

    /// <summary>Attached colliders whose shapes this body carries.</summary>
    public readonly List<ColliderState> Shapes = [];

    /// <summary>The topmost body among this node and its ancestors (a quick "same hierarchy" test).</summary>
    public BodyState? Root;

    public bool Dead;

    /// <summary>Its place in the world's list of body records; -1 while in none.</summary>
    public int ListIndex { get; set; } = -1;
    public bool PropsDirty = true;
    public bool MassDirty = true;

    /// <summary>In the world's list of bodies whose properties or mass must be applied.</summary>
    public bool Queued;

    /// <summary>The node's world version that the Jitter2 body already matches.</summary>
    public int SeenVersion;

    /// <summary>The pose last written to or read from Jitter2; write-back skips bodies that kept it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>Velocity asked for before the Jitter2 body exists.</summary>
    public Vector3 PendingVelocity;

    public Vector3 PendingForce;
    public bool HasMove;
    public Vector3 MoveTarget;
    public bool Requested;

    /// <summary>Velocities around a step that carried a move request, to undo it afterwards.</summary>
    public bool MoveActive;
    public Vector3 MoveSaved;
    public Vector3 MoveVelocity;

    /// <summary>
    /// The body's node is part of a recycled clone: the record starts again as a new body's would,
    /// with a new place in the creation order. Physics let go of it in the step after its
    /// destruction, so it is in none of the world's lists and carries no Jitter2 body.
    /// </summary>
    public void Reset(int order)
    {
        Order = order;
        Stamp = 0;
        TouchStep = 0;
        QuietEpoch = -1;
        Quiet = false;
        J = null;
        Shapes.Clear();
        Root = null;
        Dead = false;
        PropsDirty = true;
        MassDirty = true;
        Queued = false;
        SeenVersion = 0;
        SyncedPosition = Vector3.Zero;
        SyncedRotation = Quaternion.Identity;
        PendingVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        HasMove = false;
        MoveTarget = Vector3.Zero;
        Requested = false;
        MoveActive = false;
        MoveSaved = Vector3.Zero;
        MoveVelocity = Vector3.Zero;
    }

    /// <summary>
    /// True when one body sits above the other in the node tree (or they are one body). Read-only:
    /// the broad-phase filter calls it, possibly from worker threads.
    /// </summary>
    public static bool Related(BodyState? a, BodyState? b)
    {
        if (a is null || b is null) return false;
        if (a == b) return true;
        if (a.Root != b.Root) return false;
        return IsAncestor(a.Node, b.Node) || IsAncestor(b.Node, a.Node);
    }

    private static bool IsAncestor(Node ancestor, Node node)
    {
        for (var n = node.ParentNode; n is not null; n = n.ParentNode)
        {
            if (n == ancestor) return true;
        }
        return false;
    }
}
