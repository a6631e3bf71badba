using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubeclimb.Engine;

/// <summary>
/// A loaded scene: its node tree, the indexes behind <see cref="FindWithTag"/> and
/// <see cref="FindObjectOfType{T}"/>, the destruction queue and the physics world.
/// </summary>
/// <remarks>
/// Structural changes never disturb a pass in progress: destruction is queued and applied at the
/// end of the frame, behaviours made during the frame-call pass start in the next frame, and
/// physics events are collected during a step and dispatched after it.
/// </remarks>
public sealed class Scene
{
    private readonly Dictionary<Type, TypeIndex> _byType = [];
    // The indexes a type lookup has found, under the looked-up type's number (see LookedUpType).
    private TypeIndex?[] _lookedUp = new TypeIndex?[LookedUpTypes];
    // Per component type, the indexes a component of it is listed in: its type's and each base
    // type's, most derived first (see Chain).
    private readonly Dictionary<Type, TypeIndex[]> _chains = [];
    private readonly Dictionary<string, List<Node>> _byTag = new(StringComparer.Ordinal);
    // Behaviours in the order they were listed: those waiting for their load call (a load pass
    // walks only what was listed since it began, then lets go of it); those not started yet (the
    // first-frame pass walks only them) and those whose type has a frame call (the frame pass
    // walks only them), each with the life of its node when it was listed (see Listed).
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<(Behaviour Behaviour, int Life)> _unstarted = [];
    private readonly List<(Behaviour Behaviour, int Life)> _updating = [];
    private int _unstartedDead;
    private int _updatingDead;
    // Something may have made a waiting behaviour due its first-frame call since the last pass: a
    // behaviour listed or enabled, a node activated or moved to another parent.
    private bool _startsDue;
    private bool _startedSome;
    // Nodes scheduled for destruction, each with the life it was asked in: a node destroyed with an
    // ancestor stays listed until the next walk, and a recycled clone may bring it back first.
    private readonly List<(Node Node, int Life)> _scheduled = [];
    // No scheduled node is due before this time (a bound, not always the earliest due), and whether
    // the list may hold nodes destroyed since they were scheduled: with neither, the end-of-frame
    // walk of the list would find nothing to do, so it is not made.
    private double _nextDue = double.PositiveInfinity;
    private bool _destroyedListed;
    private readonly List<Node> _destroyedScratch = [];
    private readonly List<TypeIndex> _staleTypes = [];
    private readonly List<List<Node>> _staleTags = [];
    private bool _staleBehaviours;
    private readonly Dictionary<Template, Queue<PooledClone>> _pools = [];
    private PooledClone? _building;
    private bool _sparing;
    private int _nextTagOrder;
    private int _nextNodeId;
    private int _alive;

    /// <summary>
    /// An empty scene of <paramref name="game"/>, with its own physics world: content builders make it
    /// and fill it. <paramref name="index"/> is the number <see cref="Game.LoadScene"/> knows it by;
    /// <paramref name="name"/> is for logs and tests.
    /// </summary>
    public Scene(Game game, int index, string name)
    {
        Game = game;
        Index = index;
        Name = name;
        Root = new Node(this, "(scene)", null) { IsSceneRoot = true };
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The game the scene belongs to.</summary>
    public Game Game { get; }
    /// <summary>The scene's number, as <see cref="Game.LoadScene"/> takes it; -1 for the placeholder before the first load.</summary>
    public int Index { get; }
    /// <summary>The scene's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The hidden root whose children are the scene's top-level nodes.</summary>
    internal Node Root { get; }

    /// <summary>The top-level nodes in order, inactive ones included. A live view: do not hold it across changes to the tree.</summary>
    public IReadOnlyList<Node> TopLevel => Root.ChildList;

    /// <summary>The scene's physics world; it is released when the scene is replaced.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Seconds of frame time since this scene loaded.</summary>
    public double Time { get; internal set; }

    /// <summary>Nodes that exist and are not destroyed.</summary>
    public int NodeCount => _alive;

    /// <summary>
    /// Raised for the top node of every subtree that is destroyed, at the end of the frame: its
    /// subtree already reads as destroyed, and it still hangs under its parent (so a handler can
    /// tell a top-level node from a child). Raised for every top-level node when the scene is
    /// unloaded. Game code that keeps references in class-wide values lets go of them here; a
    /// handler must not change the scene.
    /// </summary>
    public event Action<Node>? NodeDestroyed;

    /// <summary>
    /// Bumped by every re-parent, activation change, component added, clone handed out or
    /// destruction: all that can change which component a type lookup finds first.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal int NextNodeId() => _sparing ? -1 : _nextNodeId++;

    /// <summary>
    /// <paramref name="node"/>'s subtree changed shape (activation, parent, scale): physics looks at
    /// that subtree only, so changes that touch no body or collider cost it nothing.
    /// </summary>
    internal void StructureChanged(Node node)
    {
        _startsDue = true;
        if (_sparing)
        {
            // A spare clone's build: only noted, for the clone to replay when it is handed out.
            node.PhysicsStructureQueued = true;
            return;
        }
        StructureVersion++;
        Physics.OnStructureChanged(node);
    }

    // ---- creation ---------------------------------------------------------------------------

    /// <summary>Makes an empty node (top level when <paramref name="parent"/> is null).</summary>
    public Node CreateNode(string name, Node? parent = null) => new(this, name, parent ?? Root);

    /// <summary>
    /// Clones <paramref name="template"/> at a world position and rotation; its behaviours get
    /// their load call before this returns.
    /// </summary>
    /// <remarks>
    /// A clone of a pooled template (see <see cref="Template.Pooled"/>) comes from the template's pool
    /// when one is free there, otherwise from a new build that is recorded for later reuse.
    /// </remarks>
    public Node Instantiate(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        int first = _behaviours.Count;
        var node = template.Pooled && Game.Recycles ? TakeOrBuild(template) : template.Build(this);
        node.SetPositionAndRotation(position, rotation);
        if (parent is not null) node.SetParent(parent, keepWorldPosition: true);
        LoadFrom(first);
        return node;
    }

    /// <summary>
    /// Runs the load call of every behaviour listed since index <paramref name="first"/> (those
    /// listed by these calls included), then forgets them: each has had its call or is destroyed.
    /// </summary>
    internal void LoadFrom(int first)
    {
        for (int i = first; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Loaded || b.Node.IsDestroyed) continue;
            b.Loaded = true;
            b.OnLoad();
        }
        _behaviours.RemoveRange(first, _behaviours.Count - first);
    }

    // ---- pooled templates ----------------------------------------------------------------------

    private Node TakeOrBuild(Template template)
    {
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0 && pool.Peek().ReleasedAtStep < Physics.StepCount)
        {
            return Reuse(pool.Dequeue());
        }
        BuildRecorded(template, spare: false, out var node);
        return node;
    }

    /// <summary>Builds a clone of <paramref name="template"/> recorded for later reuse (a spare one is not registered).</summary>
    private PooledClone BuildRecorded(Template template, bool spare, out Node node)
    {
        var outer = _building;
        bool outerSparing = _sparing;
        var clone = new PooledClone(template);
        _building = clone;
        _sparing = spare || outerSparing;
        try
        {
            node = template.Build(this);
        }
        finally
        {
            _building = outer;
            _sparing = outerSparing;
        }
        clone.Capture();
        return clone;
    }

    /// <summary>
    /// Hands a pooled clone out again: its nodes and components back in their built state, then
    /// counted, indexed and registered with physics in the orders its first build used, so it takes
    /// exactly the places (and ids) a fresh build would take now.
    /// </summary>
    private Node Reuse(PooledClone clone)
    {
        clone.Destroyed = 0;
        ClonesReused++;
        clone.RestoreNodes(Root);
        var nodes = clone.Nodes;
        _alive += nodes.Count;
        for (int i = 0; i < nodes.Count; i++) IndexTag(clone.TagOrderAt(i), clone.TagOrderAt(i).Tag);
        var components = clone.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.RestoreBuilt();
            Register(c);
            Physics.OnComponentReused(c);
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            if (clone.PhysicsLooksAt(i)) Physics.OnStructureChanged(nodes[i]);
        }
        StructureVersion++;
        return nodes[0];
    }

    /// <summary>A node of a pooled clone was destroyed; once all are, the clone goes back to its template's pool.</summary>
    private void OnCloneNodeDestroyed(PooledClone clone)
    {
        if (++clone.Destroyed < clone.Nodes.Count || !clone.StillAsBuilt()) return;
        // Physics lets go of a destroyed body's records in its next step: the clone waits for it.
        clone.ReleasedAtStep = Physics.StepCount;
        if (!_pools.TryGetValue(clone.Template, out var pool)) _pools[clone.Template] = pool = new Queue<PooledClone>();
        pool.Enqueue(clone);
    }

    /// <summary>
    /// Builds <paramref name="count"/> clones of a pooled template into its pool ahead of need, so
    /// that a race does not build them while it runs. A spare clone is built but never registered:
    /// it takes no node, collider or body number, is counted and indexed nowhere, and is handed out
    /// exactly as a recycled clone is (it then takes its numbers and places, as a fresh build would
    /// at that moment). Nothing when the template is not pooled or the game does not recycle.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.Pooled || !Game.Recycles) return;
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Queue<PooledClone>();
        for (int i = 0; i < count; i++)
        {
            var clone = BuildRecorded(template, spare: true, out _);
            clone.Spare(Root);
            // A spare's nodes read as destroyed: one its builder scheduled must leave the list.
            _destroyedListed = true;
            pool.Enqueue(clone);
            Physics.PrewarmBodies(clone.Carriers);
            Physics.PrewarmShapes(clone.Components);
            Reserve(clone);
            foreach (var c in clone.Components) (c as MeshRenderer)?.PrepareCopies();
        }
    }

    /// <summary>Counts what a spare clone will register when it is handed out, for <see cref="MakeRoom"/>.</summary>
    private void Reserve(PooledClone clone)
    {
        var nodes = clone.Nodes;
        _reserved.Nodes += nodes.Count;
        _reserved.Clones++;
        for (int i = 0; i < nodes.Count; i++)
        {
            var tag = nodes[i].Tag;
            if (tag == Node.Untagged) continue;
            if (!_byTag.ContainsKey(tag)) _byTag[tag] = [];
            _reserved.Tags[tag] = _reserved.Tags.GetValueOrDefault(tag) + 1;
        }
        var components = clone.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Its indexes are made now, not when the spare is handed out.
            Chain(c.GetType());
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                _reserved.Types[t] = _reserved.Types.GetValueOrDefault(t) + 1;
            }
            if (c is Behaviour spared)
            {
                _reserved.Behaviours++;
                if (spared.HasFrameCall) _reserved.Updating++;
            }
            Physics.Reserve(c);
        }
    }

    /// <summary>
    /// Once the scene has loaded (its builders and load calls have made what it starts with), room
    /// in the scene's indexes and lists and in physics' for all of it and for every spare clone,
    /// so that handing spares out and taking them back grows no list while the scene runs. A list
    /// that keeps destroyed entries until they are half of it (a type's list) gets room for as
    /// many again; the others for what is live plus what one frame can add or destroy. Nothing when
    /// the scene has no spare clones.
    /// </summary>
    internal void MakeRoom()
    {
        if (_reserved.Nodes == 0) return;
        _roomMade = true;
        foreach (var (tag, tagged) in _byTag) tagged.EnsureCapacity(2 * (tagged.Count + _reserved.Tags.GetValueOrDefault(tag)));
        foreach (var (type, index) in _byType) index.Reserve(_reserved.Types.GetValueOrDefault(type));
        int behaviours = 2 * (_behaviours.Count + _reserved.Behaviours);
        _behaviours.EnsureCapacity(behaviours);
        _unstarted.EnsureCapacity(behaviours);
        _updating.EnsureCapacity(2 * (_updating.Count + _reserved.Updating));
        // An animator is listed again each time its clone is handed out, until the next pass drops it.
        _animating.EnsureCapacity(2 * (_animating.Count + _reserved.Types.GetValueOrDefault(typeof(Animator))));
        // A spare clone handed out hangs at the top level until it is destroyed.
        Root.ReserveChildren(2 * (Root.ChildCount + _reserved.Clones));
        int nodes = _alive + _reserved.Nodes;
        _scheduled.EnsureCapacity(nodes);
        _destroyedScratch.EnsureCapacity(nodes);
        _staleTypes.EnsureCapacity(_byType.Count);
        _staleTags.EnsureCapacity(_byTag.Count);
        Physics.MakeRoom(nodes);
    }

    /// <summary>What the spare clones will register, by tag and by type.</summary>
    private readonly Reservations _reserved = new();

    private sealed class Reservations
    {
        public readonly Dictionary<string, int> Tags = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, int> Types = [];
        public int Clones;
        public int Nodes;
        public int Behaviours;
        public int Updating;
    }

    /// <summary>Clones handed out again from a pool since the scene loaded (tests and benchmarks).</summary>
    internal int ClonesReused { get; private set; }

    /// <summary>Free clones of <paramref name="template"/> in its pool (tests).</summary>
    internal int PooledCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    internal void OnNodeCreated(Node node)
    {
        // The hidden root is the only node made without a parent (its IsSceneRoot flag is set
        // only after construction): it is neither counted nor found by tag.
        if (node.ParentNode is null || node.Scene != this) return;
        if (_building is { } clone)
        {
            node.Clone = clone;
            clone.Nodes.Add(node);
        }
        if (_sparing)
        {
            node.TagOrder = _nextTagOrder++;
            return;
        }
        _alive++;
        IndexTag(node, node.Tag);
        StructureVersion++;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Node.Clone is { } clone)
        {
            // Built as part of the clone, or added to it later (then the clone is not reused).
            if (clone == _building) clone.Components.Add(c);
            else clone.Reusable = false;
        }
        if (_sparing)
        {
            PhysicsWorld.OnComponentSpared(c);
            return;
        }
        Register(c);
        Physics.OnComponentAdded(c);
        StructureVersion++;
    }

    /// <summary>Lists a component in the type index (under its type and each base type) and a behaviour in the behaviour list.</summary>
    private void Register(Component c)
    {
        var chain = Chain(c.GetType());
        c.Indexes = chain;
        foreach (var index in chain) index.Add(c);
        if (c is Animator a) ListAnimator(a);
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            _unstarted.Add((b, b.Node.Life));
            _startsDue = true;
            if (b.HasFrameCall) _updating.Add((b, b.Node.Life));
        }
    }

    /// <summary>A behaviour was enabled: the next first-frame pass looks at the waiting ones.</summary>
    internal void StartsMayBeDue() => _startsDue = true;

    /// <summary>
    /// Gives the node its place in the order of its tag and lists it there. Untagged nodes (most of
    /// a scene: every piece's parts, every label) are numbered but not listed: nobody looks them
    /// up by tag, so the index neither grows nor is compacted for them (see <see cref="Untagged"/>).
    /// </summary>
    private void IndexTag(Node node, string tag)
    {
        node.TagOrder = _nextTagOrder++;
        if (tag == Node.Untagged) return;
        // A tag first given once the scene has its room (the rivals' tag, given when they are
        // made): room for the few nodes that carry it at once.
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<Node>(_roomMade ? TagRoom : 0);
        list.Add(node);
    }

    private const int TagRoom = 16;
    private bool _roomMade;

    /// <summary>The live untagged nodes in the order of their tag (a walk of the tree: they are not listed).</summary>
    private List<Node> Untagged()
    {
        var found = new List<Node>();
        var pending = new Stack<Node>();
        pending.Push(Root);
        while (pending.Count > 0)
        {
            var n = pending.Pop();
            if (n != Root && !n.IsDestroyed && n.CompareTag(Node.Untagged)) found.Add(n);
            var children = n.ChildList;
            for (int i = 0; i < children.Count; i++) pending.Push(children[i]);
        }
        found.Sort(static (a, b) => a.TagOrder.CompareTo(b.TagOrder));
        return found;
    }

    internal void OnTagChanging(Node node, string oldTag, string newTag)
    {
        if (_sparing)
        {
            node.TagOrder = _nextTagOrder++;
            return;
        }
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(node);
        if (!node.IsDestroyed) IndexTag(node, newTag);
    }

    // ---- lookups ------------------------------------------------------------------------------

    /// <summary>The first live, active node with that tag, in creation order.</summary>
    public Node? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            if (tag != Node.Untagged) return null;
            list = Untagged();
        }
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (!n.IsDestroyed && n.ActiveInHierarchy) return n;
        }
        return null;
    }

    /// <summary>Every live node with that tag (active or not), in creation order.</summary>
    public IReadOnlyList<Node> FindAllWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list : tag == Node.Untagged ? Untagged() : Array.Empty<Node>();

    /// <summary>The first live component of type T on an active node, in creation order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? FindObjectOfType<T>() where T : Component
    {
        // The game's static lookups read this several times a frame. Until the scene's structure
        // changes, the first live component on an active node stays the one found last: that
        // answer is read here, in the caller's own code, and only a changed scene walks the index.
        int type = LookedUpType<T>.Number;
        var known = _lookedUp;
        if ((uint)type < (uint)known.Length && known[type] is { FirstFound: true } index && index.FirstVersion == StructureVersion)
        {
            return (T?)index.First;
        }
        return (T?)FindFirst(typeof(T), type);
    }

    /// <summary>Walks the index of type <paramref name="t"/> (looked-up type number <paramref name="type"/>) for its first live component on an active node, and keeps the answer.</summary>
    private Component? FindFirst(Type t, int type)
    {
        var index = type < _lookedUp.Length ? _lookedUp[type] : null;
        if (index is null)
        {
            // A scene makes a type's index once and keeps it; with none yet, nothing is kept.
            if (!_byType.TryGetValue(t, out index)) return null;
            if (type >= _lookedUp.Length) Array.Resize(ref _lookedUp, 2 * (type + 1));
            _lookedUp[type] = index;
        }
        Component? first = null;
        for (int i = 0; i < index.Count; i++)
        {
            if (index.Live(i) && index[i].Node.ActiveInHierarchy)
            {
                first = index[i];
                break;
            }
        }
        index.FirstFound = true;
        index.FirstVersion = StructureVersion;
        index.First = first;
        return first;
    }

    /// <summary>
    /// Types the lookup array of a scene has room for when it is made: more than a game looks up,
    /// so that the first lookup of a type, however late in a race it comes, builds nothing.
    /// </summary>
    private const int LookedUpTypes = 128;

    private static int _typesLookedUp;

    /// <summary>A number of the type's own, given at its first lookup, counting from 0.</summary>
    private static class LookedUpType<T>
    {
        public static readonly int Number = Interlocked.Increment(ref _typesLookedUp) - 1;
    }

    /// <summary>
    /// The indexes of <paramref name="type"/> and of each of its base types below <see cref="object"/>,
    /// most derived first, made (with any index missing) at the type's first registration.
    /// </summary>
    private TypeIndex[] Chain(Type type)
    {
        if (_chains.TryGetValue(type, out var chain)) return chain;
        var found = new List<TypeIndex>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!_byType.TryGetValue(t, out var index)) index = AddTypeIndex(t);
            found.Add(index);
        }
        _chains[type] = chain = [.. found];
        return chain;
    }

    /// <summary>Makes the scene's index of type <paramref name="t"/>.</summary>
    private TypeIndex AddTypeIndex(Type t)
    {
        var index = new TypeIndex();
        _byType[t] = index;
        return index;
    }

    /// <summary>Every live component of type T, active or not, in creation order.</summary>
    public IEnumerable<T> FindObjectsOfType<T>() where T : Component
    {
        if (!_byType.TryGetValue(typeof(T), out var index)) yield break;
        for (int i = 0; i < index.Count; i++)
        {
            if (index.Live(i)) yield return (T)index[i];
        }
    }

    /// <summary>Components of type <paramref name="t"/> (and its subtypes) in creation order, for hot loops: entries that are not <see cref="TypeIndex.Live"/> are to be skipped.</summary>
    internal TypeIndex? ComponentsOfType(Type t) => _byType.TryGetValue(t, out var l) ? l : null;

    // ---- destruction ----------------------------------------------------------------------------

    /// <summary>
    /// Schedules <paramref name="node"/> for destruction after <paramref name="delay"/> seconds of
    /// frame time (0: at the end of this frame). A node scheduled twice goes once, at the earlier time.
    /// </summary>
    public void Destroy(Node? node, float delay = 0f)
    {
        if (node is null || node.IsDestroyed || node.IsSceneRoot) return;
        double due = Time + (delay > 0f ? delay : 0f); // a NaN delay counts as none, never as "never"
        if (due < _nextDue) _nextDue = due;
        if (node.DestroyScheduled)
        {
            if (due < node.DestroyDue) node.DestroyDue = due;
            return;
        }
        node.DestroyScheduled = true;
        node.DestroyDue = due;
        _scheduled.Add((node, node.Life));
    }

    /// <summary>End of frame: destroys every node whose time has come.</summary>
    internal void ApplyDueDestructions()
    {
        const double epsilon = 1e-6;
        if (_destroyedListed || _nextDue <= Time + epsilon)
        {
            // The walk takes out every destroyed or due node, so what it keeps sets the next bound;
            // a node scheduled again while it runs (by a destruction handler) lowers the bound itself.
            _destroyedListed = false;
            _nextDue = double.PositiveInfinity;
            double kept = double.PositiveInfinity;
            for (int i = 0; i < _scheduled.Count; i++)
            {
                var (n, life) = _scheduled[i];
                // A node that went with an ancestor and lives again in a recycled clone is not the
                // one that asked: its request went with it.
                bool stale = n.IsDestroyed || n.Life != life;
                if (stale || n.DestroyDue <= Time + epsilon)
                {
                    _scheduled[i] = _scheduled[^1];
                    _scheduled.RemoveAt(_scheduled.Count - 1);
                    i--;
                    if (!stale) DestroyNow(n);
                }
                else if (n.DestroyDue < kept)
                {
                    kept = n.DestroyDue;
                }
            }
            if (kept < _nextDue) _nextDue = kept;
        }
        Compact();
    }

    /// <summary>
    /// Drops destroyed entries from the indexes, one pass per touched list, keeping the order of
    /// what is left (it is the order of first-frame and frame calls and of lookups); a type's list
    /// only once they are half of it (see <see cref="TypeIndex"/>). A destroyed node or component
    /// is skipped by every reader until then.
    /// </summary>
    private void Compact()
    {
        for (int i = 0; i < _staleTypes.Count; i++) _staleTypes[i].Compact();
        for (int i = 0; i < _staleTags.Count; i++) _staleTags[i].RemoveAll(IsDestroyedNode);
        if (_staleBehaviours) _behaviours.RemoveAll(IsDestroyedBehaviour);
        if (_unstartedDead > 0 && _unstartedDead * 2 >= _unstarted.Count)
        {
            DropDead(_unstarted);
            _unstartedDead = 0;
        }
        if (_updatingDead > 0 && _updatingDead * 2 >= _updating.Count)
        {
            DropDead(_updating);
            _updatingDead = 0;
        }
        _staleTypes.Clear();
        _staleTags.Clear();
        _staleBehaviours = false;
    }

    private void DestroyNow(Node node)
    {
        // Scheduled nodes of the subtree may stay listed (those the walk has passed): the next walk takes them out.
        _destroyedListed = true;
        _destroyedScratch.Clear();
        node.MarkDestroyedRecursive(_destroyedScratch);
        StructureVersion++; // before the handlers, which may look things up
        NodeDestroyed?.Invoke(node);
        node.DetachFromParent();
        foreach (var n in _destroyedScratch)
        {
            _alive--;
            // Index entries go in one pass at the end of the destructions (Compact), not one walk
            // of a list per destroyed node.
            // (Untagged nodes are listed nowhere.)
            if (!n.CompareTag(Node.Untagged) && _byTag.TryGetValue(n.Tag, out var tagged) && !ListSearch.HoldsSame(_staleTags, tagged)) _staleTags.Add(tagged);
            var components = n.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if ((c.Indexes ?? _chains.GetValueOrDefault(c.GetType())) is { } chain)
                {
                    foreach (var index in chain)
                    {
                        if (index.Died()) _staleTypes.Add(index);
                    }
                }
                else
                {
                    // A type never registered here: only the indexes that exist count it.
                    for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    {
                        if (_byType.TryGetValue(t, out var index) && index.Died()) _staleTypes.Add(index);
                    }
                }
                if (c is Behaviour b)
                {
                    _staleBehaviours = true;
                    if (!b.Started) _unstartedDead++;
                    if (b.HasFrameCall) _updatingDead++;
                }
            }
            if (n.Clone is { } clone) OnCloneNodeDestroyed(clone);
        }
        Physics.OnNodesDestroyed(_destroyedScratch);
        StructureVersion++;
    }

    /// <summary>
    /// The scene is being replaced: every node in it reads as destroyed from now on, so references
    /// kept in class-wide values read as none in the next scene.
    /// </summary>
    internal void Unload()
    {
        _destroyedScratch.Clear();
        var top = Root.ChildList;
        for (int i = 0; i < top.Count; i++) top[i].MarkDestroyedRecursive(_destroyedScratch);
        _destroyedScratch.Clear();
        StructureVersion++;
        if (NodeDestroyed is { } destroyed)
        {
            for (int i = 0; i < top.Count; i++) destroyed(top[i]);
        }
        _scheduled.Clear();
        _nextDue = double.PositiveInfinity;
        _destroyedListed = false;
        _alive = 0;
        Physics.Release();
        StructureVersion++;
    }

    // ---- the frame's behaviour passes ---------------------------------------------------------------

    /// <summary>First-frame calls, then frame calls, for active and enabled behaviours.</summary>
    internal void RunBehaviours()
    {
        // First-frame calls; behaviours made by a first-frame call also start in this pass. A
        // waiting behaviour whose node, enabled flag and parents nothing has touched since the last
        // pass is still waiting: the pass runs only when something may have changed that.
        if (_startsDue)
        {
            _startsDue = false;
            for (int i = 0; i < _unstarted.Count; i++)
            {
                var (b, life) = _unstarted[i];
                if (!Listed(b, life) || b.Started || !b.Enabled || !b.Node.ActiveInHierarchy) continue;
                if (!b.Loaded) { b.Loaded = true; b.OnLoad(); }
                b.Started = true;
                _startedSome = true;
                b.Start();
            }
        }
        if (_startedSome)
        {
            _startedSome = false;
            _unstarted.RemoveAll(StartedOrDead);
            _unstartedDead = 0;
        }
        int count = _updating.Count;
        for (int i = 0; i < count; i++)
        {
            var (b, life) = _updating[i];
            if (!Listed(b, life) || !b.Started || !b.Enabled || !b.Node.ActiveInHierarchy) continue;
            b.Update();
        }
    }

    /// <summary>
    /// An entry of a pass's list holds its behaviour while the behaviour's node lives on the life it
    /// was listed with. Dead entries stay, skipped, until they are half of the list (one pass then,
    /// that keeps the order), so a pass's list is not walked each frame something is destroyed; a
    /// behaviour handed out again with a pooled clone is listed anew, at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Listed(Behaviour b, int life) => !b.Node.IsDestroyed && b.Node.Life == life;

    private static void DropDead(List<(Behaviour Behaviour, int Life)> list) => list.RemoveAll(Dead);

    // The passes' tests, made with the first scene (its number is counted in a static field, so
    // the type's statics are set up before any scene is): the first destruction of a kind, however
    // late in a run it comes, makes no delegate.
    private static readonly Predicate<Node> IsDestroyedNode = static n => n.IsDestroyed;
    private static readonly Predicate<Behaviour> IsDestroyedBehaviour = static b => b.Node.IsDestroyed;
    private static readonly Predicate<(Behaviour Behaviour, int Life)> StartedOrDead = static e => e.Behaviour.Started || !Listed(e.Behaviour, e.Life);
    private static readonly Predicate<(Behaviour Behaviour, int Life)> Dead = static e => !Listed(e.Behaviour, e.Life);

    /// <summary>
    /// The animators the scene advances: every live one that is not resting (see
    /// <see cref="Animator"/>), each with the life of its node when it was listed. Animators do
    /// not look at each other, so the order they advance in is of no account.
    /// </summary>
    private readonly List<(Animator Animator, int Life)> _animating = [];

    /// <summary>Frame time the scene's animators have advanced by: a resting animator's time is counted from it.</summary>
    internal double AnimationClock { get; private set; }

    /// <summary>Lists <paramref name="animator"/> among those advanced each frame, once per life of its node.</summary>
    internal void ListAnimator(Animator animator)
    {
        int life = animator.Node.Life;
        if (animator.Listed && animator.ListedLife == life) return;
        animator.Listed = true;
        animator.ListedLife = life;
        _animating.Add((animator, life));
    }

    /// <summary>Advances every active animator that is not resting; destroyed and resting ones leave the list.</summary>
    internal void AdvanceAnimators(float dt)
    {
        AnimationClock += dt;
        int kept = 0;
        for (int i = 0; i < _animating.Count; i++)
        {
            var (a, life) = _animating[i];
            var node = a.Node;
            bool gone = node.IsDestroyed || node.Life != life;
            if (!gone && (!node.ActiveInHierarchy || a.Advance(dt)))
            {
                _animating[kept++] = _animating[i];
                continue;
            }
            if (a.ListedLife == life) a.Listed = false;
        }
        _animating.RemoveRange(kept, _animating.Count - kept);
    }
}
