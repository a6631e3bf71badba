namespace Cubeclimb.Engine;

/// <summary>
/// A reference to a node that reads as none once that node is destroyed, also after the engine
/// has handed the same node object out again as a new clone of a pooled template (see
/// <see cref="Template.Pooled"/>): it remembers which life of the node it was taken in.
/// </summary>
public readonly struct NodeRef
{
    private readonly Node? _node;
    private readonly int _life;

    /// <summary>A reference to <paramref name="node"/> as it is now (none for null).</summary>
    public NodeRef(Node? node)
    {
        _node = node;
        _life = node?.Life ?? 0;
    }

    /// <summary>The node while this life of it lasts, otherwise null.</summary>
    public Node? Node => _node is { } n && n.Life == _life && !n.IsDestroyed ? n : null;

    /// <summary>True when the reference was taken to this node in its present life, destroyed or not.</summary>
    public bool Holds(Node node) => ReferenceEquals(_node, node) && node.Life == _life;
}
