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
public sealed partial class PhysicsWorld
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float StepSeconds = 1f / 60f;
    /// <summary>Most steps one frame runs; frame time beyond them is dropped, so a stalled frame does not make the next ones slower.</summary>
    public const int MaxStepsPerFrame = 4;

    private const double StepLength = StepSeconds;
    private const double StepTolerance = 1e-9;
    private const float PoseEpsilon = 1e-5f;
    private const float MinExtent = 1e-3f;

    private readonly Scene _scene;
    private readonly HierarchyFilter _filter;
    // Every body and collider record, in no particular order: each knows its place, so a destroyed
    // one leaves in one move at the next sweep, and waits until then in a list of the destroyed.
    private readonly List<BodyState> _bodies = [];
    private readonly List<ColliderState> _colliders = [];
    private readonly List<BodyState> _deadBodies = [];
    private readonly List<ColliderState> _deadColliders = [];
    private readonly List<ColliderState> _triggers = [];
    private readonly List<Node> _moved = [];
    private readonly List<BodyState> _changed = [];
    private readonly List<ColliderState> _suspects = [];
    private readonly List<BodyState> _requests = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly Dictionary<ulong, ColliderState> _byShape = [];
    private readonly Stack<JBody> _spareBodies = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private World? _world;
    private double _accumulator;
    private readonly List<Node> _structure = [];
    // The bodies that moved or changed this step (see Touch): those whose quietness is not known
    // yet or who are not quiet, and the quiet ones.
    private readonly List<BodyState> _touched = [];
    private readonly List<BodyState> _quietTouched = [];
    // Inside the structure pass, where what the shapes hear and which triggers they are in change.
    private bool _resolving;
    private readonly List<ColliderState> _still = [];
    // Which of them hear triggers themselves (indexes into _still).
    private readonly List<int> _stillHearing = [];
    // Moves on whenever a body may stop being quiet (see BodyState.Quiet): a structure pass, a shape entering a trigger.
    private int _triggerEpoch;
    private JBoundingBox[] _stillBoxes = new JBoundingBox[16];
    private int _touchStep;
    private readonly List<BodyState> _affectedBodies = [];
    private readonly List<ColliderState> _affectedColliders = [];
    private bool _sweep;
    private int _nextBodyOrder;
    private int _nextColliderId;
    private int _seq;
    private int _stamp;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _filter = new HierarchyFilter(Timings);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _pairFilter = PairsRecheck.Supported ? static (a, b) => CanTouch(a, b) : static (a, b) => NotTrigger(a, b);
        _timedPairFilter = TimedPairFilter;
    }

    /// <summary>
    /// Loads Jitter2's types and checks its private members the engine reaches (the checks run once
    /// per process), without making a world or a body: Jitter2 numbers bodies process-wide, so
    /// nothing here may take a number. Safe on any thread, beside a game being made.
    /// </summary>
    public static void PrepareTypes()
    {
        // Each read runs that check's type set-up; none of them may be skipped by another's answer.
        _ = BodyRenewal.Supported;
        _ = WorldRoom.Supported;
        _ = PairsRecheck.Supported;
        _ = PairTable.Supported;
    }

    /// <summary>Steps run since the scene loaded.</summary>
    public long StepCount { get; private set; }

    private World World => _world ??= NewWorld();

    private World NewWorld()
    {
        var world = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = _filter };
        PairTable.Start(world.DynamicTree, PairTable.StartSlots);
        // The tree's list of potential pairs holds only pairs that can ever give a solid contact, so
        // the step neither walks the others nor asks the broad-phase filter about them every step:
        // - a trigger shape never gets one, and a shape is a trigger for life (a collider that changes
        //   its flag gets a new shape); trigger overlaps come from the engine's own pass after the step;
        // - a pair with no dynamic body gets none either (Jitter2 makes no contact between kinematic
        //   and static bodies, nor between two kinematic ones): a stack's pieces, all kinematic and
        //   side by side, would otherwise make a pair per piece. A body that turns dynamic has its
        //   pairs looked for again at once (see ApplyProps); where that cannot be done, such pairs stay.
        world.DynamicTree.Filter = _pairFilter;
        // The tree asks its filter again about every pair it keeps, every step, before the narrow
        // phase. For a kept pair the answer cannot have changed but for the bodies' motion types
        // (a shape's trigger flag and body are its own for life), and the narrow phase drops a pair
        // with no dynamic body by itself. So during that pass the tree asks Jitter2's own filter,
        // which lets the same pairs through to the narrow phase, and ours is put back for the tree's
        // update, where new pairs are made (see LendGlides and ReturnGlides).
        if (PairsRecheck.CanSwapFilter) world.PreStep += UseKeptPairsFilter;
        // Kinematic bodies the game moved lend their moves' velocities to the tree's update (see LendGlides).
        world.PostSubStep += LendGlides;
        world.PostStep += ReturnGlides;
        return world;
    }

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter, _timedPairFilter;

    private void UseKeptPairsFilter(TimeStep step) => PairsRecheck.SwapFilter(World.DynamicTree, World.DefaultDynamicTreeFilter);

    /// <summary>The engine's pair filter is the tree's again: timed inside the step's tree update when timings are on.</summary>
    private void UsePairFilter(bool insideStep)
    {
        if (PairsRecheck.CanSwapFilter) PairsRecheck.SwapFilter(World.DynamicTree, insideStep && Timings.Enabled ? _timedPairFilter : _pairFilter);
    }

    private bool TimedPairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!Timings.CountFilter()) return _pairFilter(a, b);
        long since = PhysicsTimings.Now();
        bool result = _pairFilter(a, b);
        Timings.AddFilterSample(since);
        return result;
    }

    private static bool NotTrigger(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !IsTrigger(a) && !IsTrigger(b);

    private static bool CanTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (IsTrigger(a) || IsTrigger(b)) return false;
        if (BodyOf(a) is not { } ja || BodyOf(b) is not { } jb) return true;
        return ja != jb && (ja.Data.MotionType == MotionType.Dynamic || jb.Data.MotionType == MotionType.Dynamic);
    }

    // The tree holds the engine's two sealed shape types; testing them by exact type is what makes
    // the filter cheap next to interface and base-class casts.
    private static bool IsTrigger(IDynamicTreeProxy p) =>
        p is ColliderBox box ? box.IsTrigger : p is OffsetColliderBox offset ? offset.IsTrigger : p is IColliderShape { IsTrigger: true };

    private static Jitter2.Dynamics.RigidBody? BodyOf(IDynamicTreeProxy p) =>
        p is ColliderBox box ? box.RigidBody : p is OffsetColliderBox offset ? offset.RigidBody : (p as RigidBodyShape)?.RigidBody;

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

    /// <summary>Where the physics time goes (benchmarks switch it on).</summary>
    public PhysicsTimings Timings { get; } = new();

    private void Step()
    {
        StepCount++;
        if (_bodies.Count == 0 && _colliders.Count == 0) return;
        bool timed = Timings.Enabled;
        long t0 = timed ? PhysicsTimings.Now() : 0;
        _touchStep++;
        _touched.Clear();
        _quietTouched.Clear();
        // Only a structure pass changes which shapes a body has and which of them hear triggers.
        if (_structure.Count > 0) _triggerEpoch++;
        Sync();
        ApplyRequests();
        long t1 = timed ? PhysicsTimings.Now() : 0;
        World.Step(StepSeconds, false);
        long t2 = timed ? PhysicsTimings.Now() : 0;
        UndoMoves();
        WriteBack();
        Reconcile();
        TrackTriggers();
        long t3 = timed ? PhysicsTimings.Now() : 0;
        Dispatch();
        if (timed) Timings.Add(t1 - t0, t2 - t1, t3 - t2);
    }

    /// <summary>Drops the Jitter2 world (its memory is unmanaged) when the scene is replaced.</summary>
    internal void Release()
    {
        foreach (var n in _structure) n.PhysicsStructureQueued = false;
        _structure.Clear();
        foreach (var b in _bodies) b.J = null;
        foreach (var c in _colliders) { c.Shape = null; c.StaticBody = null; c.Body = null; }
        _spareBodies.Clear();
        _glides.Clear();
        _lent.Clear();
        _world?.Dispose();
        _world = null;
    }

    // ---- hooks from the scene and the components ---------------------------------------------

    internal void OnComponentAdded(Component c) => Register(c, reused: false);

    /// <summary>
    /// A component of a recycled clone is registered again: its body or collider record starts
    /// afresh, exactly as a new one would (the next creation order or id, appended to the lists),
    /// so the world cannot tell it from a new build.
    /// </summary>
    internal void OnComponentReused(Component c) => Register(c, reused: true);

    private void Register(Component c, bool reused)
    {
        switch (c)
        {
            case RigidBody rb:
                // A spare clone's body may have no record yet (see OnComponentSpared).
                if (reused && rb.State is { } kept) kept.Reset(_nextBodyOrder++);
                else rb.State = new BodyState(rb, _nextBodyOrder++);
                rb.State.ListIndex = _bodies.Count;
                _bodies.Add(rb.State);
                OnStructureChanged(rb.Node);
                break;
            case Collider col:
                if (reused && col.PhysicsData is ColliderState old) old.Reset(_nextColliderId++);
                else col.PhysicsData = new ColliderState(col, _nextColliderId++);
                var cs = (ColliderState)col.PhysicsData;
                // Made after the scene's room (the racers): room of its own.
                if (_roomMade) cs.MakeRoom();
                col.ColliderId = cs.Id;
                cs.ListIndex = _colliders.Count;
                _colliders.Add(cs);
                OnStructureChanged(col.Node);
                break;
            case Behaviour b:
                // Whether a collider's contacts or triggers are heard depends on the behaviours.
                OnStructureChanged(b.Node);
                break;
        }
    }

    /// <summary>
    /// A component of a spare clone (see <see cref="Scene.Prewarm"/>): its record is made but left
    /// out of the world's lists, with no creation number (its reuse gives it one, see
    /// <see cref="OnComponentReused"/>); the node is marked as one <see cref="OnComponentAdded"/>
    /// would look at, so the clone's reuse asks the same.
    /// </summary>
    internal static void OnComponentSpared(Component c)
    {
        switch (c)
        {
            case RigidBody rb:
                rb.State = new BodyState(rb, -1);
                break;
            case Collider col:
                col.PhysicsData = new ColliderState(col, -1);
                break;
        }
        if (c is RigidBody or Collider or Behaviour) c.Node.PhysicsStructureQueued = true;
    }

    /// <summary>
    /// A spare clone is built: each collider gets a spare shape of the kind its build will need, so
    /// that its first use renews one instead of making one (made now, the shapes only move Jitter2's
    /// id counter on, as the spare bodies do).
    /// </summary>
    internal void PrewarmShapes(List<Component> components)
    {
        if (!_scene.Game.Recycles) return;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { PhysicsData: ColliderState c } col) continue;
            var owner = col.AttachedBody?.State;
            Geometry(c, out var size, out var center);
            Offset(c, owner, out var offset, out var turn);
            c.Spare = ShapeFor(c, size, offset + Vector3.Transform(center, turn), turn, col.IsTrigger);
            c.MakeRoom();
            owner?.Shapes.EnsureCapacity(owner.Shapes.Count + 1);
        }
    }

    private int _reservedBodies, _reservedColliders, _reservedTriggers;
    private bool _roomMade;

    /// <summary>Counts a spare clone's body or collider (see <see cref="Scene.Prewarm"/>), for <see cref="MakeRoom"/>.</summary>
    internal void Reserve(Component c)
    {
        switch (c)
        {
            case RigidBody:
                _reservedBodies++;
                break;
            case Collider col:
                _reservedColliders++;
                if (col.IsTrigger) _reservedTriggers++;
                break;
        }
    }

    /// <summary>
    /// Room in the world's lists for every body and collider of the loaded scene and of its spare
    /// clones, twice over (a destroyed one keeps its place until the next step, and a frame can
    /// destroy as many as it makes), and in Jitter2's own for as many Jitter2 bodies (one per body
    /// and per static collider), and for <paramref name="nodes"/> nodes whose subtree changes
    /// shape in one frame (see <see cref="Scene.MakeRoom"/>).
    /// </summary>
    internal void MakeRoom(int nodes)
    {
        _roomMade = true;
        _structure.EnsureCapacity(nodes);
        int bodies = 2 * (_bodies.Count + _reservedBodies);
        int colliders = 2 * (_colliders.Count + _reservedColliders);
        _bodies.EnsureCapacity(bodies);
        _deadBodies.EnsureCapacity(bodies);
        _touched.EnsureCapacity(bodies);
        _quietTouched.EnsureCapacity(bodies);
        if (_writeOrder.Length < bodies) Array.Resize(ref _writeOrder, bodies);
        _changed.EnsureCapacity(bodies);
        _requests.EnsureCapacity(bodies);
        _glides.EnsureCapacity(bodies);
        _lent.EnsureCapacity(bodies);
        _affectedBodies.EnsureCapacity(bodies);
        _colliders.EnsureCapacity(colliders);
        _deadColliders.EnsureCapacity(colliders);
        _affectedColliders.EnsureCapacity(colliders);
        _suspects.EnsureCapacity(colliders);
        _moved.EnsureCapacity(bodies + colliders);
        _events.EnsureCapacity(colliders);
        _hits.EnsureCapacity(colliders);
        _byShape.EnsureCapacity(colliders);
        int triggers = 2 * (_triggers.Count + _reservedTriggers);
        _triggers.EnsureCapacity(triggers);
        _still.EnsureCapacity(triggers);
        if (_stillBoxes.Length < triggers) Array.Resize(ref _stillBoxes, triggers);
        _spareBodies.EnsureCapacity(bodies + colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].MakeRoom();
        WorldRoom.Make(World, _bodies.Count + _reservedBodies, bodies + colliders);
    }

    internal void OnNodesDestroyed(List<Node> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var comps = nodes[i].Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Collider { PhysicsData: ColliderState { Dead: false } cs })
                {
                    cs.Dead = true;
                    _deadColliders.Add(cs);
                    Detach(cs, silent: true);
                }
            }
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Body?.State is { Dead: false } bs)
            {
                bs.Dead = true;
                _deadBodies.Add(bs);
                RemoveBody(bs);
            }
        }
        _sweep = true;
    }

    /// <summary>
    /// The subtree of <paramref name="node"/> changed shape; its bodies and colliders are looked at
    /// again before the next step (and only they).
    /// </summary>
    internal void OnStructureChanged(Node node)
    {
        if (node.PhysicsStructureQueued) return;
        node.PhysicsStructureQueued = true;
        _structure.Add(node);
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

    internal void OnColliderChanged(Collider collider) => OnStructureChanged(collider.Node);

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
}
