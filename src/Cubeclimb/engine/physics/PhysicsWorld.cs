using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>
/// The scene's physics, over a Jitter2 world: fixed steps, bodies and shapes kept in step with the
/// node tree, and contact and trigger events per collider pair.
/// </summary>
/// <remarks>
/// <para>Stepping: fixed steps of <see cref="StepSeconds"/> from an accumulator kept in double, at
/// most <see cref="MaxStepsPerFrame"/> per frame (the excess is dropped), single-threaded in
/// Jitter2's deterministic solve mode, so the same scene and inputs replay identically in any
/// process. A frame of exactly 1/60 s runs exactly one step.</para>
/// <para>Each step: the node tree is brought into the world (bodies and shapes made, moved or removed
/// after structural changes; a body whose node was written to is teleported; a static collider
/// whose node moved follows it), forces and move requests are applied, Jitter2 steps, move
/// requests are undone, the poses of bodies that moved are written back to their nodes, and the
/// step's begin and end events are dispatched.</para>
/// <para>Pairs: a collider pair is open from its begin to its end. Jitter2 reports contacts per
/// shape pair (one shape per collider here) but drops some silently: when a body switches to
/// kinematic its contacts with static colliders vanish, and a shape rebuilt after a re-parent,
/// resize or trigger change loses its contacts. Such colliders are checked after the next step:
/// an open pair with no Jitter2 contact left ends then (with an end event: it no longer touches),
/// and begins again, once, if it touches later. A begin for a pair that is already open is
/// ignored, so a contact Jitter2 drops and finds again within one step produces nothing.</para>
/// <para>A destroyed, inactive or disabled collider takes part in nothing: its open pairs close
/// silently and neither side hears about them.</para>
/// <para>Triggers: Jitter2 never pairs a trigger shape (see <see cref="HierarchyFilter"/>). After each
/// step every trigger queries the broad-phase tree with its box and tests each candidate exactly;
/// the difference with the last step gives begins and ends. One side must be a body (dynamic or
/// kinematic); trigger against trigger gives nothing; pairs nobody hears are skipped.</para>
/// <para>Dispatch: after each step, sorted by pair in creation order, to the behaviours on each
/// collider's node and on its body's node, re-checked before every call (live, active, enabled,
/// both colliders still taking part). Handlers may change anything; changes reach Jitter2 before
/// the next step.</para>
/// Game thread only.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float StepSeconds = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    private const double StepLength = StepSeconds;
    private const double StepTolerance = 1e-9;
    private const float PoseEpsilon = 1e-5f;
    private const float MinExtent = 1e-3f;

    private readonly Scene _scene;
    private readonly HierarchyFilter _filter = new();
    private readonly List<BodyState> _bodies = [];
    private readonly List<ColliderState> _colliders = [];
    private readonly List<ColliderState> _triggers = [];
    private readonly List<Node> _moved = [];
    private readonly List<BodyState> _changed = [];
    private readonly List<ColliderState> _suspects = [];
    private readonly List<BodyState> _requests = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly Dictionary<ulong, ColliderState> _byShape = [];
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private World? _world;
    private double _accumulator;
    private int _seenStructure = -1;
    private bool _dirty;
    private int _nextColliderId;
    private int _seq;
    private int _stamp;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    /// <summary>Steps run since the scene loaded.</summary>
    public long StepCount { get; private set; }

    private World World => _world ??= new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = _filter };

    // ---- the frame's physics ------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        _accumulator += dt;
        int steps = 0;
        while (_accumulator + StepTolerance >= StepLength)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator -= Math.Floor(_accumulator / StepLength) * StepLength;
                break;
            }
            _accumulator -= StepLength;
            Step();
            steps++;
        }
    }

    private void Step()
    {
        StepCount++;
        if (_bodies.Count == 0 && _colliders.Count == 0) return;
        Sync();
        ApplyRequests();
        World.Step(StepSeconds, false);
        UndoMoves();
        WriteBack();
        Reconcile();
        TrackTriggers();
        Dispatch();
    }

    /// <summary>Drops the Jitter2 world (its memory is unmanaged) when the scene is replaced.</summary>
    internal void Release()
    {
        foreach (var b in _bodies) b.J = null;
        foreach (var c in _colliders) { c.Shape = null; c.StaticBody = null; c.Body = null; }
        _world?.Dispose();
        _world = null;
    }

    // ---- hooks from the scene and the components ---------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case RigidBody rb:
                var bs = new BodyState(rb);
                rb.State = bs;
                _bodies.Add(bs);
                _dirty = true;
                break;
            case Collider col:
                var cs = new ColliderState(col, _nextColliderId++);
                col.PhysicsData = cs;
                col.ColliderId = cs.Id;
                _colliders.Add(cs);
                _dirty = true;
                break;
            case Behaviour:
                _dirty = true;
                break;
        }
    }

    internal void OnNodesDestroyed(List<Node> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var comps = nodes[i].Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Collider { PhysicsData: ColliderState cs })
                {
                    cs.Dead = true;
                    Detach(cs, silent: true);
                }
            }
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Body?.State is { } bs)
            {
                bs.Dead = true;
                RemoveBody(bs);
            }
        }
        _dirty = true;
    }

    internal void OnBodyChanged(RigidBody body)
    {
        if (body.State is not { } bs) return;
        bs.PropsDirty = true;
        MarkMass(bs);
    }

    /// <summary>A watched node's world transform changed (its own write, or a parent's).</summary>
    internal void OnNodeMoved(Node node)
    {
        if (node.PhysicsQueued) return;
        node.PhysicsQueued = true;
        _moved.Add(node);
    }

    private void MarkMass(BodyState b)
    {
        b.MassDirty = true;
        if (b.Queued) return;
        b.Queued = true;
        _changed.Add(b);
    }

    internal void OnColliderChanged(Collider collider) => _dirty = true;

    internal Vector3 GetVelocity(RigidBody body)
    {
        if (body.State is not { } bs) return Vector3.Zero;
        return bs.J is { } j ? j.Velocity : bs.PendingVelocity;
    }

    internal void SetVelocity(RigidBody body, Vector3 v)
    {
        if (body.State is not { } bs) return;
        if (bs.J is { } j) j.Velocity = v;
        else bs.PendingVelocity = v;
    }

    internal void AddForce(RigidBody body, Vector3 force)
    {
        if (body.State is not { } bs || bs.Dead) return;
        bs.PendingForce += force;
        Request(bs);
    }

    internal void AddExplosionForce(RigidBody body, float power, Vector3 centre, float radius, float up)
    {
        if (body.State is not { } bs || bs.Dead) return;
        var p = body.Node.Position;
        float falloff = 1f;
        if (radius > 0f)
        {
            float d = Vector3.Distance(p, centre);
            if (d >= radius) return;
            falloff = 1f - d / radius;
        }
        var dir = p - (centre - Vector3.UnitY * up);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(body, dir * (power * falloff));
    }

    internal void MovePosition(RigidBody body, Vector3 position)
    {
        if (body.State is not { } bs || bs.Dead) return;
        bs.HasMove = true;
        bs.MoveTarget = position;
        Request(bs);
    }

    private void Request(BodyState bs)
    {
        if (bs.Requested) return;
        bs.Requested = true;
        _requests.Add(bs);
    }

    // ---- bringing the node tree into the world -----------------------------------------------

    private void Sync()
    {
        if (_dirty || _seenStructure != _scene.StructureVersion) Resolve();

        for (int i = 0; i < _moved.Count; i++)
        {
            var node = _moved[i];
            node.PhysicsQueued = false;
            if (node.IsDestroyed) continue;
            int version = node.WorldVersion;
            if (node.Body?.State is { J: { } j } b && version != b.SeenVersion) Teleport(b, j);
            var comps = node.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider { PhysicsData: ColliderState c } || c.Shape is null || c.SeenVersion == version) continue;
                c.SeenVersion = version;
                if (c.StaticBody is { } sb)
                {
                    // A static collider follows its node.
                    sb.Position = node.Position;
                    sb.Orientation = node.Rotation;
                }
                else if (c.Body is { } owner && owner.Node != node)
                {
                    // A compound shape moved against its body: rebuild it in its new place.
                    Offset(c, owner, out var offset, out var turn);
                    if (!Near(offset, c.BuiltOffset) || !Near(turn, c.BuiltTurn)) Rebuild(c, owner);
                }
            }
        }
        _moved.Clear();

        for (int i = 0; i < _changed.Count; i++)
        {
            var b = _changed[i];
            b.Queued = false;
            if (b.J is not { } j) continue;
            if (b.PropsDirty) ApplyProps(b, j);
            if (b.MassDirty)
            {
                b.MassDirty = false;
                j.SetMassInertia(b.Component.Mass);
            }
        }
        _changed.Clear();
    }

    /// <summary>The body's node was written to (or carried by a parent): the body jumps there.</summary>
    private static void Teleport(BodyState b, JBody j)
    {
        var node = b.Node;
        b.SeenVersion = node.WorldVersion;
        var pos = node.Position;
        var rot = node.Rotation;
        if (pos != b.SyncedPosition) j.Position = pos;
        if (rot != b.SyncedRotation) j.Orientation = rot;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
    }

    /// <summary>After a structural change: which bodies exist, which colliders take part and where.</summary>
    private void Resolve()
    {
        _dirty = false;
        _seenStructure = _scene.StructureVersion;
        _bodies.RemoveAll(static b => b.Dead);
        _colliders.RemoveAll(static c => c.Dead);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            bool active = b.Node.ActiveInHierarchy;
            if (active && b.J is null) CreateBody(b);
            else if (!active && b.J is not null) RemoveBody(b);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.J is null) continue;
            b.Root = FindRoot(b);
            b.Node.PhysicsWatched = true;
        }

        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var col = c.Collider;
            if (!col.Enabled || !c.Node.ActiveInHierarchy)
            {
                Detach(c, silent: true);
                continue;
            }
            var owner = col.AttachedBody?.State;
            if (owner?.J is null) owner = null;
            if (c.Shape is null || owner != c.Body || col.IsTrigger != c.BuiltTrigger || !SameGeometry(c, owner))
            {
                Rebuild(c, owner);
            }
            var bodyNode = owner?.Node;
            c.HearsContacts = Hears(c.Node, contacts: true) || (bodyNode != c.Node && Hears(bodyNode, contacts: true));
            c.HearsTriggers = Hears(c.Node, contacts: false) || (bodyNode != c.Node && Hears(bodyNode, contacts: false));
            if (c.BuiltTrigger) _triggers.Add(c);
            c.Node.PhysicsWatched = true;
        }
    }

    private static BodyState FindRoot(BodyState b)
    {
        var root = b;
        for (var n = b.Node.ParentNode; n is not null; n = n.ParentNode)
        {
            if (n.Body?.State is { J: not null } s) root = s;
        }
        return root;
    }

    private static bool Hears(Node? node, bool contacts)
    {
        if (node is null) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (contacts ? b.HearsContacts : b.HearsTriggers)) return true;
        }
        return false;
    }

    private void CreateBody(BodyState b)
    {
        var j = World.CreateRigidBody();
        j.Tag = b;
        var node = b.Node;
        b.SyncedPosition = node.Position;
        b.SyncedRotation = node.Rotation;
        b.SeenVersion = node.WorldVersion;
        j.Position = b.SyncedPosition;
        j.Orientation = b.SyncedRotation;
        j.BeginCollide += _onBegin;
        j.EndCollide += _onEnd;
        b.J = j;
        ApplyProps(b, j);
        j.Velocity = b.PendingVelocity;
        node.PhysicsWatched = true;
        MarkMass(b);
    }

    /// <summary>Takes a body out of the world (destroyed or deactivated); its shapes' pairs close silently.</summary>
    private void RemoveBody(BodyState b)
    {
        if (b.J is not { } j) return;
        for (int i = b.Shapes.Count - 1; i >= 0; i--) Detach(b.Shapes[i], silent: true);
        b.PendingVelocity = j.Velocity;
        World.Remove(j);
        b.J = null;
        b.Root = null;
    }

    private void ApplyProps(BodyState b, JBody j)
    {
        b.PropsDirty = false;
        var rb = b.Component;
        var cons = rb.Constraints;
        bool kinematic = rb.IsKinematic || (cons & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;
        var type = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            j.MotionType = type;
            if (kinematic)
            {
                // A kinematic body is moved by the game only: it must not drift on the velocity it had.
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            // Jitter2 drops a kinematic body's contacts with static colliders without an end.
            for (int i = 0; i < b.Shapes.Count; i++) MarkSuspect(b.Shapes[i]);
        }
        var axes = kinematic ? MotionAxes.All : AllowedMotion(cons);
        if (j.AllowedMotion != axes) j.AllowedMotion = axes;
        j.AffectedByGravity = rb.UseGravity;
        j.Friction = rb.Friction;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- shapes ---------------------------------------------------------------------------------

    private static void Geometry(ColliderState c, out Vector3 size, out Vector3 center)
    {
        var scale = Vector3.Abs(c.Node.LocalScale);
        var extents = c.Collider is BoxCollider box ? Vector3.Abs(box.Size) : Vector3.One;
        size = Vector3.Max(extents * scale, new Vector3(MinExtent));
        center = c.Collider.Center * c.Node.LocalScale;
    }

    /// <summary>The collider node's pose in its body's frame (identity for a static collider or the body's own node).</summary>
    private static void Offset(ColliderState c, BodyState? owner, out Vector3 offset, out Quaternion turn)
    {
        var node = c.Node;
        if (owner is null || owner.Node == node)
        {
            offset = Vector3.Zero;
            turn = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Conjugate(owner.Node.Rotation);
        turn = Quaternion.Normalize(inv * node.Rotation);
        offset = Vector3.Transform(node.Position - owner.Node.Position, inv);
    }

    private static bool SameGeometry(ColliderState c, BodyState? owner)
    {
        Geometry(c, out var size, out var center);
        if (!Near(size, c.BuiltSize) || !Near(center, c.BuiltCenter)) return false;
        Offset(c, owner, out var offset, out var turn);
        return Near(offset, c.BuiltOffset) && Near(turn, c.BuiltTurn);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PoseEpsilon * PoseEpsilon;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - PoseEpsilon * PoseEpsilon;

    /// <summary>
    /// Gives the collider a fresh shape on <paramref name="owner"/> (or a static body of its own).
    /// Its open contacts stay open and are checked after the next step.
    /// </summary>
    private void Rebuild(ColliderState c, BodyState? owner)
    {
        bool wasAttached = c.Attached;
        bool trigger = c.Collider.IsTrigger;
        if (wasAttached && trigger != c.BuiltTrigger) CloseTriggers(c);
        Detach(c, silent: false);

        Geometry(c, out var size, out var center);
        Offset(c, owner, out var offset, out var turn);
        c.BuiltSize = size;
        c.BuiltCenter = center;
        c.BuiltOffset = offset;
        c.BuiltTurn = turn;
        c.BuiltTrigger = trigger;
        var translation = offset + Vector3.Transform(center, turn);
        RigidBodyShape shape = translation == Vector3.Zero && turn == Quaternion.Identity
            ? new ColliderBox(c, size, trigger)
            : new OffsetColliderBox(c, new BoxShape(size), translation, JMatrix.CreateFromQuaternion(turn), trigger);
        c.Shape = shape;
        c.Body = owner;
        c.SeenVersion = c.Node.WorldVersion;
        if (owner?.J is { } j)
        {
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(c);
            MarkMass(owner);
        }
        else
        {
            var sb = World.CreateRigidBody();
            sb.Tag = c;
            sb.Position = c.Node.Position;
            sb.Orientation = c.Node.Rotation;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
        }
        _byShape[shape.ShapeId] = c;
        if (wasAttached) MarkSuspect(c);
    }

    private void Detach(ColliderState c, bool silent)
    {
        if (silent)
        {
            CloseContacts(c);
            CloseTriggers(c);
        }
        if (c.Shape is not { } shape) return;
        _byShape.Remove(shape.ShapeId);
        if (c.Body is { } b)
        {
            b.J?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            b.Shapes.Remove(c);
            MarkMass(b);
        }
        else if (c.StaticBody is { } sb)
        {
            World.Remove(sb);
        }
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    private void MarkSuspect(ColliderState c)
    {
        if (c.Suspect) return;
        c.Suspect = true;
        _suspects.Add(c);
    }

    // ---- around the step ------------------------------------------------------------------------

    private void ApplyRequests()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var b = _requests[i];
            if (b.J is not { } j)
            {
                b.PendingForce = Vector3.Zero;
                b.HasMove = false;
                continue;
            }
            bool dynamic = j.MotionType == MotionType.Dynamic;
            if (b.PendingForce != Vector3.Zero)
            {
                // As a force over the coming step: Δv = F·dt/m. Jitter2's own AddForce lands a step late.
                if (dynamic)
                {
                    JVector impulse = b.PendingForce * StepSeconds;
                    j.ApplyImpulse(impulse, true);
                }
                b.PendingForce = Vector3.Zero;
            }
            if (b.HasMove)
            {
                b.HasMove = false;
                Vector3 v0 = j.Velocity;
                Vector3 here = j.Position;
                var m = (b.MoveTarget - here) / StepSeconds;
                b.MoveActive = true;
                b.MoveSaved = v0;
                b.MoveVelocity = m;
                // Velocity-driven, so the body collides on its way; a dynamic body keeps its fall.
                j.Velocity = dynamic ? new Vector3(m.X, v0.Y + m.Y, m.Z) : m;
            }
        }
    }

    private void UndoMoves()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var b = _requests[i];
            b.Requested = false;
            if (!b.MoveActive) continue;
            b.MoveActive = false;
            if (b.J is not { } j) continue;
            if (j.MotionType == MotionType.Dynamic)
            {
                Vector3 v = j.Velocity;
                j.Velocity = new Vector3(b.MoveSaved.X, v.Y - b.MoveVelocity.Y, b.MoveSaved.Z);
            }
            else
            {
                j.Velocity = b.MoveSaved;
            }
        }
        _requests.Clear();
    }

    /// <summary>Poses of bodies that moved go back to their nodes (moving their children along).</summary>
    private void WriteBack()
    {
        // Only awake bodies can have moved; sleeping ones and static carriers are not looked at.
        var active = World.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var j = active[i];
            if (j.Tag is not BodyState b) continue;
            Vector3 pos = j.Position;
            Quaternion rot = j.Orientation;
            if (pos == b.SyncedPosition && rot == b.SyncedRotation) continue;
            b.SyncedPosition = pos;
            b.SyncedRotation = rot;
            var node = b.Node;
            // The node's own shapes ride on the body; only its descendants need a look next step.
            node.PhysicsWatched = false;
            node.SetWorldPoseFromPhysics(pos, rot);
            node.PhysicsWatched = true;
            b.SeenVersion = node.WorldVersion;
            for (int k = 0; k < b.Shapes.Count; k++)
            {
                var c = b.Shapes[k];
                if (c.Node != node) c.SeenVersion = c.Node.WorldVersion;
            }
        }
    }

    // ---- contacts ---------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!Pair(arbiter, out var a, out var b) || IsOpen(a, b)) return;
        a.Contacts.Add(b);
        b.Contacts.Add(a);
        if (a.HearsContacts || b.HearsContacts) Queue(PhysicsEventKind.ContactBegin, a, b);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!Pair(arbiter, out var a, out var b) || !IsOpen(a, b)) return;
        CloseContact(a, b);
    }

    private bool Pair(Arbiter arbiter, out ColliderState a, out ColliderState b)
    {
        ref var key = ref arbiter.Handle.Data.Key;
        b = null!;
        return _byShape.TryGetValue(key.Key1, out a!) && _byShape.TryGetValue(key.Key2, out b!);
    }

    private static bool IsOpen(ColliderState a, ColliderState b) =>
        a.Contacts.Count <= b.Contacts.Count ? a.Contacts.Contains(b) : b.Contacts.Contains(a);

    private void CloseContact(ColliderState a, ColliderState b)
    {
        a.Contacts.Remove(b);
        b.Contacts.Remove(a);
        if (a.HearsContacts || b.HearsContacts) Queue(PhysicsEventKind.ContactEnd, a, b);
    }

    /// <summary>Open pairs of colliders whose contacts Jitter2 may have dropped end if no contact is left.</summary>
    private void Reconcile()
    {
        for (int i = 0; i < _suspects.Count; i++)
        {
            var c = _suspects[i];
            c.Suspect = false;
            for (int k = c.Contacts.Count - 1; k >= 0; k--)
            {
                if (k >= c.Contacts.Count) continue;
                var other = c.Contacts[k];
                if (!Touching(c, other)) CloseContact(c, other);
            }
        }
        _suspects.Clear();
    }

    private bool Touching(ColliderState a, ColliderState b)
    {
        if (a.Shape is not { } sa || b.Shape is not { } sb || _world is null) return false;
        ulong x = sa.ShapeId, y = sb.ShapeId;
        return _world.GetArbiter(Math.Min(x, y), Math.Max(x, y), out _);
    }

    private static void CloseContacts(ColliderState c)
    {
        for (int i = 0; i < c.Contacts.Count; i++) c.Contacts[i].Contacts.Remove(c);
        c.Contacts.Clear();
    }

    // ---- triggers -----------------------------------------------------------------------------------

    private void TrackTriggers()
    {
        if (_triggers.Count == 0) return;
        var tree = World.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.Shape is not { } ts) continue;
            int mark = ++_stamp;
            var open = trigger.Triggers;
            for (int i = 0; i < open.Count; i++) open[i].ListedStamp = mark;

            _hits.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_hits, in box);
            for (int i = 0; i < _hits.Count; i++)
            {
                if (_hits[i] is not IColliderShape { IsTrigger: false } s) continue;
                var other = s.Owner;
                if (other == trigger || other.Shape is not { } os) continue;
                if (trigger.Body is null && other.Body is null) continue;
                if (!trigger.HearsTriggers && !other.HearsTriggers) continue;
                if (BodyState.Related(trigger.Body, other.Body) || !Overlap(ts, os)) continue;
                other.FoundStamp = mark;
                if (other.ListedStamp == mark) continue;
                other.ListedStamp = mark;
                open.Add(other);
                other.Triggers.Add(trigger);
                Queue(PhysicsEventKind.TriggerBegin, trigger, other);
            }
            for (int i = open.Count - 1; i >= 0; i--)
            {
                var other = open[i];
                if (other.FoundStamp == mark) continue;
                open.RemoveAt(i);
                other.Triggers.Remove(trigger);
                Queue(PhysicsEventKind.TriggerEnd, trigger, other);
            }
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        return NarrowPhase.Overlap(in a, in b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    private static void CloseTriggers(ColliderState c)
    {
        for (int i = 0; i < c.Triggers.Count; i++) c.Triggers[i].Triggers.Remove(c);
        c.Triggers.Clear();
    }

    // ---- dispatch ---------------------------------------------------------------------------------

    private void Queue(PhysicsEventKind kind, ColliderState a, ColliderState b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        _events.Add(new PhysicsEvent(kind, a, b, _seq++));
    }

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        _events.Sort();
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }
        _events.Clear();
        _seq = 0;
    }

    private static bool TakesPart(ColliderState c) => !c.Dead && c.Collider.Enabled && c.Node.ActiveInHierarchy;

    /// <summary>One side of an event: the collider's own node, then its body's node when that is another node.</summary>
    private static void Deliver(PhysicsEventKind kind, ColliderState self, ColliderState other)
    {
        if (!TakesPart(self) || !TakesPart(other)) return;
        var own = self.Node;
        DeliverTo(own, kind, self, other);
        // The body the collider belonged to in the step that found the event, even if a handler
        // has moved it under another body since.
        var bodyNode = self.Body?.Node;
        if (bodyNode is not null && bodyNode != own) DeliverTo(bodyNode, kind, self, other);
    }

    private static void DeliverTo(Node node, PhysicsEventKind kind, ColliderState self, ColliderState other)
    {
        bool contact = kind is PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactEnd;
        var comps = node.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !(contact ? b.HearsContacts : b.HearsTriggers)) continue;
            if (!b.Enabled || !node.ActiveInHierarchy || !TakesPart(self) || !TakesPart(other)) continue;
            switch (kind)
            {
                case PhysicsEventKind.ContactBegin:
                    b.OnContactBegin(MakeContact(self, other));
                    break;
                case PhysicsEventKind.ContactEnd:
                    b.OnContactEnd(MakeContact(self, other));
                    break;
                case PhysicsEventKind.TriggerBegin:
                    b.OnTriggerBegin(other.Collider);
                    break;
                default:
                    b.OnTriggerEnd(other.Collider);
                    break;
            }
        }
    }

    private static Contact MakeContact(ColliderState self, ColliderState other) =>
        new(self.Collider, other.Collider, other.Body?.Node ?? other.Node);
}
