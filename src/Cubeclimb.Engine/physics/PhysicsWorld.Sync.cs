using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>Bringing the node tree into the Jitter2 world: bodies and shapes made, moved, rebuilt or removed.</summary>
public sealed partial class PhysicsWorld
{
    // ---- bringing the node tree into the world -----------------------------------------------

    private void Sync()
    {
        if (_sweep) Sweep();
        if (_structure.Count > 0)
        {
            _resolving = true;
            Resolve();
            _resolving = false;
        }

        for (int i = 0; i < _moved.Count; i++)
        {
            var node = _moved[i];
            node.PhysicsQueued = false;
            if (node.IsDestroyed) continue;
            int version = node.WorldVersion;
            if (node.Body?.State is { J: { } j } b && version != b.SeenVersion)
            {
                Teleport(b, j, node, version);
                Touch(b);
            }
            // Only a static collider or one carried by a body on another node follows its node's
            // moves; most moved nodes have none (a racer's pieces), and their components go unread.
            if (node.PhysicsFollowers == 0) continue;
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
                    c.FullQuery = true;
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

    /// <summary>The body's node was written to (or carried by a parent): the body jumps there. <paramref name="version"/> is the node's world version now.</summary>
    private void Teleport(BodyState b, JBody j, Node node, int version)
    {
        b.SeenVersion = version;
        var pos = node.Position;
        var rot = node.Rotation;
        bool turned = rot != b.SyncedRotation;
        if (pos == b.SyncedPosition && !turned) return;
        // The pose goes straight into the body's data and the body is kept awake; Jitter2's pose
        // setters would also take the body's shapes out of the broad-phase tree and put them back at
        // once, at a cost that grows with the shapes around them, while the step's own broad-phase
        // pass, which handles every moved shape together, brings them up to date anyway. Contacts of
        // pairs already known use the new pose in the next step; a pair the move makes new begins a
        // step later. A dynamic body's world inertia follows its new orientation, as the setters do.
        ref var data = ref j.Data;
        if (j.MotionType == MotionType.Kinematic) QueueGlide(j, pos - (Vector3)data.Position);
        data.Position = pos;
        data.Orientation = rot;
        if (turned && j.MotionType == MotionType.Dynamic) UpdateWorldInertia(j);
        // A body with no contact has no cached contact to clear (a running racer's stack pieces).
        if (j.Contacts.Count != 0) j.ClearContactCache();
        j.SetActivationState(true);
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(JBody body);

    // ---- how far a moved kinematic body's boxes reach -----------------------------------------
    //
    // Jitter2's broad phase keeps each shape in its tree under a box grown by a small margin plus the
    // body's velocity times a tenth of a second or so, and takes the shape out and puts it back only
    // when the shape leaves that box. A kinematic body the game moves by writing its pose (a racer's
    // stack of pieces, a flying racer) has no velocity, so its boxes hold just the margin: every
    // piece of a running racer's stack went back into the tree every step or two, and a tall stack,
    // its pieces put back one after another beside each other, made the tree ever deeper (a height
    // of 120 for 1,200 shapes), so the cost per piece grew with the stack.
    //
    // So for the step's broad-phase pass only, such a body lends the velocity of its move: it is set
    // after the step has integrated and solved (nothing there sees it) and given back once the tree
    // is up to date, together with the sleep time the body would have had. The boxes then reach
    // along the move, the shapes stay put in the tree for several steps and the tree stays shallow.
    // The lent velocity changes nothing else, but a shape whose box already reaches another's makes
    // its pair ahead of time, so a contact the move brings about can begin a step sooner than it did.

    /// <summary>The fastest lent velocity: about a racer's run; a longer jump (a respawn) lends none.</summary>
    private const float MaxGlideSpeed = 12f;

    /// <summary>
    /// A velocity to lend. Glides are queued in the moved-node pass, after the structure pass, and
    /// lent in the step that follows it: no body leaves the world in between, so the Jitter2 body
    /// is still the record's. Its motion type and velocity may change in between (properties,
    /// move requests), and are looked at when lending.
    /// </summary>
    private readonly record struct Glide(JBody Body, JVector Velocity);

    private readonly List<Glide> _glides = [];
    private readonly List<(JBody Body, float SleepTime)> _lent = [];

    private void QueueGlide(JBody j, Vector3 moved)
    {
        var v = moved / StepSeconds;
        if (v.LengthSquared() > MaxGlideSpeed * MaxGlideSpeed || v == Vector3.Zero) return;
        _glides.Add(new Glide(j, v));
    }

    private int _substeps;

    /// <summary>Inside the step, after the last substep: moved kinematic bodies take their moves' velocities.</summary>
    private void LendGlides(TimeStep step)
    {
        if (++_substeps < step.SubstepCount) return;
        // The tree's update comes next: new pairs go through the engine's filter again.
        UsePairFilter(insideStep: true);
        if (_glides.Count == 0) return;
        long since = Timings.Enabled ? PhysicsTimings.Now() : 0;
        for (int i = 0; i < _glides.Count; i++)
        {
            var (j, v) = _glides[i];
            ref var data = ref j.Data;
            // A body the game set moving by its own velocity (or made dynamic since) keeps what it has.
            if (data.MotionType != MotionType.Kinematic) continue;
            if (data.Velocity != JVector.Zero || data.AngularVelocity != JVector.Zero) continue;
            _lent.Add((j, BodyRenewal.InternalSleepTime(j)));
            data.Velocity = v;
        }
        _glides.Clear();
        if (since != 0) Timings.AddCallback(since);
    }

    /// <summary>Inside the step, once the tree is up to date: the lent velocities go back, and the sleep time a still body would have.</summary>
    private void ReturnGlides(TimeStep step)
    {
        _substeps = 0;
        UsePairFilter(insideStep: false);
        if (_lent.Count == 0) return;
        long since = Timings.Enabled ? PhysicsTimings.Now() : 0;
        for (int i = 0; i < _lent.Count; i++)
        {
            var (j, sleep) = _lent[i];
            j.Data.Velocity = JVector.Zero;
            BodyRenewal.InternalSleepTime(j) = sleep + step.StepDt;
        }
        _lent.Clear();
        if (since != 0) Timings.AddCallback(since);
    }


    /// <summary>
    /// Drops the records of destroyed bodies and colliders (already out of the world): each leaves
    /// its place in the world's lists by itself, so the sweep costs what was destroyed, not what
    /// the scene holds. The triggers keep their creation order.
    /// </summary>
    private void Sweep()
    {
        _sweep = false;
        for (int i = 0; i < _deadColliders.Count; i++) ListTrigger(_deadColliders[i], false);
        SwapOut(_bodies, _deadBodies);
        SwapOut(_colliders, _deadColliders);
    }

    /// <summary>Takes each record of <paramref name="gone"/> out of <paramref name="list"/>: the list's last record takes its place.</summary>
    private static void SwapOut<T>(List<T> list, List<T> gone) where T : class, IListedRecord
    {
        foreach (var record in gone)
        {
            if (record.ListIndex < 0) continue;
            var last = list[^1];
            list[record.ListIndex] = last;
            last.ListIndex = record.ListIndex;
            list.RemoveAt(list.Count - 1);
            record.ListIndex = -1;
        }
        gone.Clear();
    }

    /// <summary>
    /// After structural changes: which bodies exist, which colliders take part and where, for the
    /// bodies and colliders in the changed subtrees only. They are handled in creation order, bodies
    /// first, as a pass over every body and collider would handle them, so the world sees the same
    /// calls in the same order whatever else the scene holds.
    /// </summary>
    private void Resolve()
    {
        int mark = ++_stamp;
        var bodies = _affectedBodies;
        var colliders = _affectedColliders;
        for (int i = 0; i < _structure.Count; i++)
        {
            var node = _structure[i];
            node.PhysicsStructureQueued = false;
            if (!node.IsDestroyed) Collect(node, mark);
        }
        _structure.Clear();
        if (bodies.Count == 0 && colliders.Count == 0) return;
        if (Timings.Enabled) Timings.CountResolve();
        bodies.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        colliders.Sort(static (a, b) => a.Id.CompareTo(b.Id));

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool active = b.Node.ActiveInHierarchy;
            if (active && b.J is null) CreateBody(b);
            else if (!active && b.J is not null) RemoveBody(b);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.J is null) continue;
            b.Root = FindRoot(b);
            b.Node.PhysicsWatched = true;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var col = c.Collider;
            if (!col.Enabled || !c.Node.ActiveInHierarchy)
            {
                Detach(c, silent: true);
                ListTrigger(c, false);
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
            ListTrigger(c, c.BuiltTrigger);
            // What it hears may have changed: its trigger pairs are looked at again this step.
            if (owner is not null) Touch(owner);
            else c.FullQuery = true;
            c.Node.PhysicsWatched = true;
        }
        bodies.Clear();
        colliders.Clear();
    }

    /// <summary>Gathers the live bodies and colliders of <paramref name="node"/>'s subtree, once each.</summary>
    private void Collect(Node node, int mark)
    {
        var comps = node.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            switch (comps[k])
            {
                case RigidBody { State: { Dead: false } b } when b.Stamp != mark:
                    b.Stamp = mark;
                    _affectedBodies.Add(b);
                    break;
                case Collider { PhysicsData: ColliderState { Dead: false } c } when c.StructureStamp != mark:
                    c.StructureStamp = mark;
                    _affectedColliders.Add(c);
                    break;
            }
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], mark);
    }

    /// <summary>Keeps the list of triggers in creation order: <paramref name="listed"/> adds, otherwise removes.</summary>
    private void ListTrigger(ColliderState c, bool listed)
    {
        int at = _triggers.BinarySearch(c, ById);
        if (listed && at < 0) _triggers.Insert(~at, c);
        else if (!listed && at >= 0) _triggers.RemoveAt(at);
    }

    private static readonly Comparer<ColliderState> ById = Comparer<ColliderState>.Create(static (a, b) => a.Id.CompareTo(b.Id));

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
        var j = NewBody();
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
        Touch(b);
    }

    /// <summary>
    /// A new Jitter2 body: one taken out of the world earlier, renewed exactly as the world would
    /// make a new one (see <see cref="BodyRenewal"/>), or a new one when there is none.
    /// </summary>
    private JBody NewBody()
    {
        if (_spareBodies.TryPop(out var spare)) return BodyRenewal.Renew(World, spare);
        var j = World.CreateRigidBody();
        // Kept for renewal once it leaves the world: room of its own, as the spare bodies have.
        if (_roomMade) WorldRoom.Body(j);
        return j;
    }

    /// <summary>
    /// Makes <paramref name="count"/> Jitter2 bodies and takes them out again at once, so that
    /// <see cref="NewBody"/> has them to renew (the scene's spare clones need them). The world only
    /// moves on its id counter and its free slots: what it does next is what it would have done.
    /// </summary>
    internal void PrewarmBodies(int count)
    {
        if (!BodyRenewal.Supported || !_scene.Game.Recycles) return;
        for (int i = 0; i < count; i++)
        {
            var j = World.CreateRigidBody();
            WorldRoom.Body(j);
            Retire(j);
        }
    }

    /// <summary>Takes a Jitter2 body out of the world; it is kept for <see cref="NewBody"/>.</summary>
    private void Retire(JBody j)
    {
        World.Remove(j);
        if (BodyRenewal.Supported && _scene.Game.Recycles) _spareBodies.Push(j);
    }

    /// <summary>Takes a body out of the world (destroyed or deactivated); its shapes' pairs close silently.</summary>
    private void RemoveBody(BodyState b)
    {
        if (b.J is not { } j) return;
        for (int i = b.Shapes.Count - 1; i >= 0; i--) Detach(b.Shapes[i], silent: true);
        b.PendingVelocity = j.Velocity;
        Retire(j);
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
            else if (PairsRecheck.Supported)
            {
                // The tree kept no pairs of this body with kinematic and static shapes: they are looked
                // for now, with the shapes where the tree holds them, so the step to come meets what it
                // touches as it would have had the pairs been kept all along.
                var tree = World.DynamicTree;
                var shapes = j.Shapes;
                for (int i = 0; i < shapes.Count; i++) PairsRecheck.AddPairs(tree, shapes[i]);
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
        var shape = ShapeFor(c, size, translation, turn, trigger);
        c.Shape = shape;
        c.Body = owner;
        c.SeenVersion = c.Node.WorldVersion;
        SetFollows(c, owner is null || owner.Node != c.Node);
        if (owner?.J is { } j)
        {
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(c);
            MarkMass(owner);
            Touch(owner);
        }
        else
        {
            var sb = NewBody();
            sb.Tag = c;
            sb.Position = c.Node.Position;
            sb.Orientation = c.Node.Rotation;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
            c.FullQuery = true;
        }
        _byShape[shape.ShapeId] = c;
        if (wasAttached) MarkSuspect(c);
    }

    /// <summary>Keeps the node's count of colliders that follow its moves (see Sync).</summary>
    private static void SetFollows(ColliderState c, bool follows)
    {
        if (c.Follows == follows) return;
        c.Follows = follows;
        c.Node.PhysicsFollowers += follows ? 1 : -1;
    }

    private void Detach(ColliderState c, bool silent)
    {
        if (silent)
        {
            CloseContacts(c);
            CloseTriggers(c);
        }
        if (c.Shape is not { } shape) return;
        SetFollows(c, false);
        _byShape.Remove(shape.ShapeId);
        if (c.Body is { } b)
        {
            b.J?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            b.Shapes.Remove(c);
            MarkMass(b);
        }
        else if (c.StaticBody is { } sb)
        {
            Retire(sb);
        }
        c.Spare = _scene.Game.Recycles ? shape : null;
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    /// <summary>
    /// The collider's new shape: its spare one (out of the world, with no contacts left) made anew
    /// when it is of the kind needed, else a new one. A renewed shape takes new Jitter2 ids at the
    /// moment and in the order a new shape's constructors would take them (the inner box first), and
    /// its setters leave what the constructors leave, so Jitter2 cannot tell it from a new one: its
    /// pair keys, and so the order it solves contacts in, are a new shape's.
    /// </summary>
    private static RigidBodyShape ShapeFor(ColliderState c, Vector3 size, Vector3 translation, Quaternion turn, bool trigger)
    {
        var spare = c.Spare;
        c.Spare = null;
        if (translation == Vector3.Zero && turn == Quaternion.Identity)
        {
            if (spare is not ColliderBox box || box.IsTrigger != trigger) return new ColliderBox(c, size, trigger);
            Renew(box);
            box.Size = size;
            return box;
        }
        var rotation = JMatrix.CreateFromQuaternion(turn);
        if (spare is not OffsetColliderBox { OriginalShape: BoxShape inner } offset || offset.IsTrigger != trigger)
        {
            return new OffsetColliderBox(c, new BoxShape(size), translation, rotation, trigger);
        }
        Renew(inner);
        inner.Size = size;
        Renew(offset);
        offset.Translation = translation;
        offset.Transformation = rotation;
        return offset;
    }

    /// <summary>A new id from Jitter2's counter for a renewed shape, as its constructor would have taken one.</summary>
    private static void Renew(Shape shape) => ShapeIdOf(shape) = Jitter2.World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    private void MarkSuspect(ColliderState c)
    {
        if (c.Suspect) return;
        c.Suspect = true;
        _suspects.Add(c);
    }
}
