using System.Runtime.InteropServices;

namespace Cubeclimb.Engine;

/// <summary>
/// The components of one type (and its subtypes) in a scene, in creation order, each with the life
/// of its node when it was listed. An entry whose node has been destroyed, or handed out again as
/// a new clone of a pooled template (the node's life has moved on: the component is listed again,
/// at the end), is dead: readers skip it. Dead entries are dropped only once they are half of the
/// list, in one pass that keeps the order, so the list of a common type (every component, every
/// collider) is not walked each frame something is destroyed.
/// </summary>
internal sealed class TypeIndex
{
    // Entry i: the component, its node (a component never changes node, so telling a live entry
    // from a dead one reads the node alone) and the node's life when it was listed.
    private readonly List<Component> _items = [];
    private readonly List<Node> _nodes = [];
    private readonly List<int> _lives = [];
    private int _dead;
    private bool _queued;

    /// <summary>What <see cref="Scene.FindObjectOfType{T}"/> found last (possibly none), and at which structure version of the scene.</summary>
    public Component? First;
    public int FirstVersion;
    public bool FirstFound;

    public int Count => _items.Count;

    public Component this[int i] => _items[i];

    /// <summary>Entry <paramref name="i"/> is the component on its node's present life, not destroyed.</summary>
    public bool Live(int i)
    {
        var node = _nodes[i];
        return !node.IsDestroyed && node.Life == _lives[i];
    }

    public void Add(Component c)
    {
        _items.Add(c);
        _nodes.Add(c.Node);
        _lives.Add(c.Node.Life);
    }

    /// <summary>
    /// Room for <paramref name="more"/> entries beyond those listed, and for as many dead entries
    /// as live ones: dead entries can be as many as the live ones before the list is compacted.
    /// </summary>
    public void Reserve(int more)
    {
        int room = 2 * (_items.Count + more);
        _items.EnsureCapacity(room);
        _nodes.EnsureCapacity(room);
        _lives.EnsureCapacity(room);
    }

    /// <summary>Counts one listed component destroyed; true the first time since the last compaction (queue the list then).</summary>
    public bool Died()
    {
        _dead++;
        if (_queued) return false;
        _queued = true;
        return true;
    }

    /// <summary>End of frame: drops the dead entries, keeping the order, once they are half of the list.</summary>
    public void Compact()
    {
        // Taken off the queue either way: the next destruction queues it again.
        _queued = false;
        int count = _items.Count;
        if (_dead * 2 < count) return;
        var items = CollectionsMarshal.AsSpan(_items);
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        var lives = CollectionsMarshal.AsSpan(_lives);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var node = nodes[i];
            if (node.IsDestroyed || node.Life != lives[i]) continue;
            items[kept] = items[i];
            nodes[kept] = node;
            lives[kept] = lives[i];
            kept++;
        }
        _items.RemoveRange(kept, count - kept);
        _nodes.RemoveRange(kept, count - kept);
        _lives.RemoveRange(kept, count - kept);
        _dead = 0;
    }
}
