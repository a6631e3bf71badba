using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// One clone of a pooled template: its nodes and components as the builder made them, so that the
/// scene can put the tree back in its built state and hand it out again (see <see cref="Template.Pooled"/>).
/// </summary>
/// <remarks>
/// Everything is recorded once, when the clone is first built, in the orders the scene registered
/// it in: nodes in creation order, components in attachment order, tagged nodes in the order the
/// tag index listed them. A reuse replays those orders, so a recycled clone takes the same place in
/// every index, list and id sequence as a fresh build at that moment would.
/// </remarks>
internal sealed class PooledClone(Template template)
{
    public Template Template { get; } = template;

    /// <summary>The clone's nodes in creation order; node 0 is its top node.</summary>
    public readonly List<Node> Nodes = [];

    /// <summary>Every component of the clone in the order it was attached (the order of the scene's indexes).</summary>
    public readonly List<Component> Components = [];

    private Built[] _built = [];
    private int[] _tagOrder = [];

    /// <summary>Nodes of the clone destroyed so far; at <see cref="Nodes"/>.Count the clone can go back to the pool.</summary>
    public int Destroyed;

    /// <summary>False once the clone's tree or components no longer match what was built (it is then never reused).</summary>
    public bool Reusable = true;

    /// <summary>The physics step count when the clone went back to the pool: it is handed out after the next step.</summary>
    public long ReleasedAtStep;

    private struct Built
    {
        public int Parent;
        public int[] Children;
        public int ComponentCount;
        public string Name;
        public string Tag;
        public bool Active;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool PhysicsLooks;
    }

    /// <summary>Records the built state, right after the builder returned (before placing and load calls).</summary>
    public void Capture()
    {
        int n = Nodes.Count;
        _built = new Built[n];
        for (int i = 0; i < n; i++)
        {
            var node = Nodes[i];
            var children = node.ChildList;
            var kids = new int[children.Count];
            for (int k = 0; k < kids.Length; k++)
            {
                kids[k] = IndexOf(children[k]);
                if (kids[k] < 0) Reusable = false; // a child that is not part of the build
            }
            _built[i] = new Built
            {
                Parent = i == 0 ? -1 : IndexOf(node.ParentNode!),
                Children = kids,
                ComponentCount = node.Components.Count,
                Name = node.Name,
                Tag = node.Tag,
                Active = node.ActiveSelf,
                Position = node.LocalPosition,
                Rotation = node.LocalRotation,
                Scale = node.LocalScale,
                // Its build asked physics to look at it (a body, collider or behaviour added, or a
                // flag switched): a reuse asks the same.
                PhysicsLooks = node.PhysicsStructureQueued,
            };
            if (i > 0 && _built[i].Parent < 0) Reusable = false;
        }
        if (n == 0 || Nodes[0].ParentNode is not { IsSceneRoot: true }) Reusable = false;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => Nodes[a].TagOrder.CompareTo(Nodes[b].TagOrder));
        _tagOrder = order;
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.SupportsReuse) Reusable = false;
            c.CaptureBuilt();
        }
    }

    private int IndexOf(Node node)
    {
        if (node.Clone != this) return -1;
        return Nodes.IndexOf(node);
    }

    /// <summary>The Jitter2 bodies the clone needs as built: one per body, one per collider with no body above it (a static collider carries itself).</summary>
    public int Carriers
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Components.Count; i++)
            {
                if (Components[i] is RigidBody || Components[i] is Collider { AttachedBody: null }) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// A spare clone, just built unregistered (see <see cref="Scene.Prewarm"/>), goes into its pool as
    /// if it had lived and been destroyed: its nodes read as destroyed, its top node hangs nowhere,
    /// and what its build noted for physics is cleared (a reuse replays it).
    /// </summary>
    public void Spare(Node sceneRoot)
    {
        sceneRoot.ChildList.Remove(Nodes[0]);
        for (int i = 0; i < Nodes.Count; i++) Nodes[i].MarkSpare();
        Destroyed = Nodes.Count;
        ReleasedAtStep = -1;
    }

    /// <summary>
    /// Every node is destroyed: true when the tree is still the one that was built (no component added,
    /// no node of it moved under a node outside it), so that it can be reused.
    /// </summary>
    public bool StillAsBuilt()
    {
        if (!Reusable) return false;
        for (int i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            ref readonly var b = ref _built[i];
            if (node.ComponentList.Count != b.ComponentCount) return false;
            if (i > 0 && node.ParentNode != Nodes[b.Parent]) return false;
        }
        return true;
    }

    /// <summary>Puts every node back in its built state, at the top level of the scene (nothing registered yet).</summary>
    public void RestoreNodes(Node sceneRoot)
    {
        for (int i = 0; i < Nodes.Count; i++)
        {
            ref readonly var b = ref _built[i];
            var parent = b.Parent < 0 ? sceneRoot : Nodes[b.Parent];
            Nodes[i].RestoreBuilt(parent, b.Name, b.Tag, b.Active, b.Position, b.Rotation, b.Scale);
        }
        for (int i = 0; i < Nodes.Count; i++)
        {
            var children = Nodes[i].ChildList;
            children.Clear();
            var kids = _built[i].Children;
            for (int k = 0; k < kids.Length; k++) children.Add(Nodes[kids[k]]);
        }
        sceneRoot.ChildList.Add(Nodes[0]);
    }

    /// <summary>True when the build of node <paramref name="i"/> asked physics to look at its subtree.</summary>
    public bool PhysicsLooksAt(int i) => _built[i].PhysicsLooks;

    /// <summary>The clone's nodes in the order the tag index listed them when it was built.</summary>
    public Node TagOrderAt(int i) => Nodes[_tagOrder[i]];
}
