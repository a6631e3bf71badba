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
    // Each entry keeps the component's node beside it (a component never changes node), so telling
    // a live entry from a dead one reads the node alone.
    private readonly List<Entry> _entries = [];
    private int _dead;
    private bool _queued;

    /// <summary>What <see cref="Scene.FindObjectOfType{T}"/> found last (possibly none), and at which structure version of the scene.</summary>
    public Component? First;
    public int FirstVersion;
    public bool FirstFound;

    public int Count => _entries.Count;

    public Component this[int i] => _entries[i].Component;

    /// <summary>Entry <paramref name="i"/> is the component on its node's present life, not destroyed.</summary>
    public bool Live(int i) => _entries[i].Live;

    public void Add(Component c) => _entries.Add(new Entry(c, c.Node, c.Node.Life));

    /// <summary>
    /// Room for <paramref name="more"/> entries beyond those listed, and for as many dead entries
    /// as live ones: dead entries can be as many as the live ones before the list is compacted.
    /// </summary>
    public void Reserve(int more)
    {
        _entries.EnsureCapacity(2 * (_entries.Count + more));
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
        if (_dead * 2 < _entries.Count) return;
        var entries = CollectionsMarshal.AsSpan(_entries);
        int kept = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Live) entries[kept++] = entries[i];
        }
        _entries.RemoveRange(kept, entries.Length - kept);
        _dead = 0;
    }

    private readonly record struct Entry(Component Component, Node Node, int Life)
    {
        public bool Live => !Node.IsDestroyed && Node.Life == Life;
    }
}
