using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cubeclimb.Engine;

/// <summary>
/// A scene node: name, tag, active flag, transform, parent, ordered children and components.
/// </summary>
/// <remarks>
/// Contracts the game relies on:
/// <list type="bullet">
/// <item>World position and rotation are composed from the parents; scale is the node's own and is
/// not inherited (it sizes the node's mesh and colliders only).</item>
/// <item>Re-parenting keeps the world position and rotation unless asked otherwise.</item>
/// <item><see cref="Destroy(float)"/> never removes a node at once: it stays a child (and counts in
/// <see cref="ChildCount"/>) until the end of the frame or until its delay has passed.</item>
/// <item>Once destroyed a node reads as none: test references with <see cref="Alive"/>.</item>
/// <item>An inactive node stays a child; its behaviours get no calls, its colliders no contacts,
/// and it is not drawn. <see cref="ActiveInHierarchy"/> is false below an inactive parent.</item>
/// </list>
/// All members are for the game thread only.
/// </remarks>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The world pose waits to be composed: the position (whenever anything is), and the rotation
    // too when something at or above the node turned (see Moved and Invalidate).
    private bool _worldDirty = true;
    private bool _rotationDirty = true;
    private int _worldVersion;
    private bool _fresh;
    private bool _freshTurned;
    private string _tag = Untagged;
    private bool _activeSelf = true;

    /// <summary>The tag of a node nobody has tagged (and what a null tag is stored as).</summary>
    public const string Untagged = "Untagged";

    internal Node(Scene scene, string name, Node? parent)
    {
        Scene = scene;
        Name = name;
        Id = scene.NextNodeId();
        if (parent is not null)
        {
            ParentNode = parent;
            parent._children.Add(this);
            parent.Unfresh();
        }
        scene.OnNodeCreated(this);
    }

    /// <summary>The scene this node lives in.</summary>
    public Scene Scene { get; }

    /// <summary>Creation order inside the scene: a stable key for deterministic ordering.</summary>
    public int Id { get; private set; }

    /// <summary>The node's name, as <see cref="Find"/> looks it up; names need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>One tag per node, compared as an exact string; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag) return;
            Scene.OnTagChanging(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>True when the node's tag is exactly <paramref name="tag"/> (ordinal, case-sensitive).</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>True once the node has been destroyed; a destroyed node reads as none.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// How many times the node object has been handed out again as a new clone of a pooled template
    /// (see <see cref="Template.Pooled"/>); a <see cref="NodeRef"/> compares it to tell the clone it
    /// was taken from from a later one.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>The clone of a pooled template this node was built as part of, if any.</summary>
    internal PooledClone? Clone;

    /// <summary>When the node entered the list of its tag: the order of that list.</summary>
    internal int TagOrder;

    /// <summary>True when the reference holds a node that has not been destroyed.</summary>
    public static bool Alive(Node? node) => node is not null && !node.IsDestroyed;

    /// <summary>The node itself while it lives, otherwise null.</summary>
    public static Node? OrNone(Node? node) => Alive(node) ? node : null;

    internal bool DestroyScheduled { get; set; }
    internal double DestroyDue { get; set; }

    /// <summary>True while the node lives but is scheduled to be destroyed (now or after a delay).</summary>
    public bool IsGoing => DestroyScheduled && !IsDestroyed;

    /// <summary>The parent, or null for a top-level node of the scene.</summary>
    public Node? Parent => ParentNode is { IsSceneRoot: true } ? null : ParentNode;

    internal Node? ParentNode { get; private set; }
    internal bool IsSceneRoot { get; init; }

    /// <summary>Number of children, inactive ones and ones scheduled for destruction included (a destroyed child leaves at the end of its frame).</summary>
    public int ChildCount => _children.Count;
    /// <summary>Child number <paramref name="index"/>, from 0, in order of attachment; out of range throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public Node GetChild(int index) => _children[index];
    /// <summary>The child attached last; throws <see cref="ArgumentOutOfRangeException"/> when there is none.</summary>
    public Node LastChild => _children[^1];
    internal List<Node> ChildList => _children;

    /// <summary>
    /// Room for <paramref name="count"/> children, so that a node that gathers many while the scene
    /// runs (a racer's stack) grows no list then. Changes nothing else.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    /// <summary>The node's components in the order they were attached.</summary>
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Moves on whenever the world transform of this node changes (including through a parent)
    /// after it was last read: compare it only with a value read earlier.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            if (_fresh) Unfresh();
            return _worldVersion;
        }
    }

    /// <summary>The rigid body on this node itself, if any.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>Set by physics on nodes that carry a body or a collider: moves are reported to it.</summary>
    internal bool PhysicsWatched
    {
        get => _physicsWatched;
        set
        {
            _physicsWatched = value;
            if (value && _fresh) Unfresh();
        }
    }

    private bool _physicsWatched;

    /// <summary>Physics bookkeeping: how many of the node's colliders have shapes that follow its moves on their own.</summary>
    internal int PhysicsFollowers;

    /// <summary>Physics bookkeeping: the node is in its list of moved nodes.</summary>
    internal bool PhysicsQueued
    {
        get => _physicsQueued;
        set
        {
            _physicsQueued = value;
            if (!value && _fresh) Unfresh();
        }
    }

    private bool _physicsQueued;

    /// <summary>Physics bookkeeping: the node's subtree is in its list of structure changes.</summary>
    internal bool PhysicsStructureQueued;

    // ---- active flags ----------------------------------------------------------------------

    /// <summary>The node's own active flag, whatever its parents' flags are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and every node above it are active; false once destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.ParentNode)
            {
                if (!n._activeSelf || n.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Sets the node's own active flag; its children keep theirs. Behaviours that have not started
    /// yet get their first-frame call in the next first-frame pass after the node becomes active;
    /// physics sees the change before the next step.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.StructureChanged(this);
    }

    // ---- transform ------------------------------------------------------------------------

    /// <summary>Position in the parent's space (the world for a top-level node); the parent's scale does not apply. Writing it moves the subtree and, for a body's node, the body.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>Rotation relative to the parent (the world for a top-level node), normalised on write.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>The node's own scale: sizes its mesh and colliders; children are not scaled by it.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _worldVersion++; Scene.StructureChanged(this); }
    }
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// World position, composed from the parents. Writing it keeps the parent and moves the subtree;
    /// on a body's node it teleports the body before the next step.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldPosition;
        }
        set
        {
            var p = ParentNode;
            SetLocalPosition(p is null || p.IsSceneRoot ? value : Vector3.Transform(value - p.Position, Quaternion.Conjugate(p.Rotation)));
        }
    }

    /// <summary>World rotation, composed from the parents and normalised on write; writing it on a body's node turns the body before the next step.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            var p = ParentNode;
            SetLocalRotation(p is null || p.IsSceneRoot ? value : Quaternion.Normalize(Quaternion.Conjugate(p.Rotation) * value));
        }
    }

    // A write that leaves the local pose as it is, to the bit, changes nothing: the node and its
    // subtree keep their world poses (a pose is composed from the local ones alone), so nothing is
    // invalidated and physics is told of no move. The game writes many such (a stack piece seated
    // where it already sits, a heading kept).

    private void SetLocalPosition(Vector3 local)
    {
        if (Same(local, _localPosition)) return;
        _localPosition = local;
        Moved();
    }

    private void SetLocalRotation(Quaternion local)
    {
        if (Same(local, _localRotation)) return;
        _localRotation = local;
        Invalidate();
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>World +z of the node's rotation.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World +y of the node's rotation.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Transforms a point from this node's local space (without scale) to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    // The world pose is read far more often than it changes: the readers test the dirty flag
    // themselves, and only a dirty node (and its dirty parents) comes here to be composed.

    /// <summary>Composes the world pose of a dirty node from its parent's, composing the parent's first when it is dirty too.</summary>
    private void UpdateWorld()
    {
        var p = ParentNode;
        if (p is null || p.IsSceneRoot)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            if (p._worldDirty) p.UpdateWorld();
            var pr = p._worldRotation;
            _worldPosition = p._worldPosition + Vector3.Transform(_localPosition, pr);
            // With nothing turned at or above the node, its rotation would come out as it is, to the bit.
            if (_rotationDirty) _worldRotation = Quaternion.Normalize(pr * _localRotation);
        }
        _worldDirty = false;
        _rotationDirty = false;
        _fresh = false;
        _freshTurned = false;
    }

    // Two walks invalidate a subtree. A move (Moved: a new local position) leaves every rotation in
    // it as it was, since a rotation is composed from the ones at and above its node only, so only
    // the positions wait to be composed; a turn or a new parent (Invalidate) marks both. A subtree
    // whose rotations wait has its positions waiting too: a dirty rotation always comes with a dirty
    // position, so the position's flag tells whether there is anything to compose.
    //
    // A node is fresh from the walk that invalidates its subtree until anything reads or watches
    // it or a node below it: its world transform is read (cleaning it), its version is read,
    // physics takes it off its list of moved nodes or starts watching it, or a child is attached
    // to it. Until then a further write below or at a fresh node has nothing to add, as long as the
    // walk that made it fresh marked at least what the write would: the subtree is dirty already (a
    // dirty node always has dirty descendants, as a child is cleaned only through its parent), its
    // versions have moved on since anybody last read them, and physics has every watched node of it
    // on its list. So a node fresh from a move is walked again by a turn (that marks the rotations),
    // not by another move, and one fresh from a turn by neither; a root written several times in a
    // frame walks its subtree once a kind, not once a write. Everything that ends freshness clears
    // both kinds up the chain of parents: a fresh node has only fresh nodes below it (and one fresh
    // from a turn only such nodes), so that walk stops at the first node that is not fresh.

    /// <summary>The node's local position changed: the world positions of its subtree wait to be composed.</summary>
    private void Moved() => MarkDirty(turned: false);

    /// <summary>The node turned or changed parent: the world positions and rotations of its subtree wait to be composed.</summary>
    private void Invalidate() => MarkDirty(turned: true);

    /// <summary>The walk of <see cref="Moved"/> (positions) and, <paramref name="turned"/>, of <see cref="Invalidate"/> (rotations too).</summary>
    private void MarkDirty(bool turned)
    {
        if (turned ? _freshTurned : _fresh) return;
        _worldDirty = true;
        if (turned) _rotationDirty = true;
        _worldVersion++;
        // Nothing here changes the tree: physics only notes the node (once: it lists a node once).
        if (_physicsWatched) Scene.Physics.OnNodeMoved(this);
        foreach (var child in CollectionsMarshal.AsSpan(_children))
        {
            if (!(turned ? child._freshTurned : child._fresh)) child.MarkDirty(turned);
        }
        _fresh = true;
        if (turned) _freshTurned = true;
    }

    /// <summary>Ends the freshness of this node and of the fresh nodes above it.</summary>
    private void Unfresh()
    {
        for (var n = this; n is not null && n._fresh; n = n.ParentNode)
        {
            n._fresh = false;
            n._freshTurned = false;
        }
    }

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: top level) as its last child.
    /// By default the world position and rotation are kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed) return;
        var target = parent ?? Scene.Root;
        if (target.Scene != Scene) throw new InvalidOperationException("a node cannot move to another scene");
        for (var n = target; n is not null; n = n.ParentNode)
        {
            if (n == this) throw new InvalidOperationException("a node cannot become its own descendant");
        }
        var pos = Position;
        var rot = Rotation;
        ParentNode?._children.Remove(this);
        ParentNode = target;
        target._children.Add(this);
        target.Unfresh();
        if (keepWorldPosition)
        {
            Rotation = rot;
            Position = pos;
        }
        // Under its new parent the node has moved, whatever its local pose is now.
        Invalidate();
        Scene.StructureChanged(this);
    }

    // ---- components -------------------------------------------------------------------------

    /// <summary>
    /// Makes a <typeparamref name="T"/> and attaches it. A behaviour added outside a scene build or a
    /// clone gets its load call just before its first-frame call. A second rigid body on one node
    /// throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches an already configured component (content builders use this).</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Node is not null) throw new InvalidOperationException("component already attached");
        c.Node = this;
        _components.Add(c);
        c.OnAttached();
        Scene.OnComponentAdded(c);
    }

    /// <summary>The first component on this node (not its children) that is a <typeparamref name="T"/>, in attachment order; null when there is none.</summary>
    /// <remarks>Inlined where it is called, so the type test is made against the caller's own <typeparamref name="T"/>.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    /// <summary>First component of type T on this node or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Schedules this node's destruction (end of frame, or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(float delay = 0f) => Scene.Destroy(this, delay);

    /// <summary>Depth-first search of the subtree for a node with that name.</summary>
    public Node? Find(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].Find(name);
            if (f is not null) return f;
        }
        return null;
    }

    internal void MarkDestroyedRecursive(List<Node> destroyed)
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        destroyed.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyedRecursive(destroyed);
    }

    /// <summary>A node of a spare clone (see <see cref="Scene.Prewarm"/>) waits in its pool as a destroyed one.</summary>
    internal void MarkSpare()
    {
        IsDestroyed = true;
        PhysicsStructureQueued = false;
    }

    internal void DetachFromParent()
    {
        ParentNode?._children.Remove(this);
    }

    /// <summary>
    /// Writes a pose computed by physics in one pass. The version still moves on (children follow);
    /// physics records the version after the write as already seen, so its own body is not teleported.
    /// </summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        var p = ParentNode;
        if (p is not null && !p.IsSceneRoot)
        {
            // In the parent's space.
            var inv = Quaternion.Conjugate(p.Rotation);
            rotation = Quaternion.Normalize(inv * rotation);
            position = Vector3.Transform(position - p.Position, inv);
        }
        // A body that did not turn only moved: the rotations of its subtree stand as composed.
        bool turned = !Same(rotation, _localRotation);
        _localPosition = position;
        _localRotation = rotation;
        if (turned) Invalidate();
        else Moved();
    }

    /// <summary>
    /// A destroyed node of a pooled clone becomes a node of a new clone: its own values go back to
    /// what the builder left (its children and components are put back by the clone). It is not
    /// counted or indexed yet; the scene does that next, in the order a fresh build would.
    /// </summary>
    internal void RestoreBuilt(Node parent, string name, string tag, bool active, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Id = Scene.NextNodeId();
        Life++;
        Name = name;
        _tag = tag;
        _activeSelf = active;
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        _worldDirty = true;
        _rotationDirty = true;
        _fresh = false;
        _freshTurned = false;
        _worldVersion++;
        parent.Unfresh();
        IsDestroyed = false;
        DestroyScheduled = false;
        DestroyDue = 0;
        _physicsWatched = false;
        _physicsQueued = false;
        PhysicsFollowers = 0;
        PhysicsStructureQueued = false;
        ParentNode = parent;
    }

    /// <summary>The node's name, marked "(destroyed)" once it is.</summary>
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
