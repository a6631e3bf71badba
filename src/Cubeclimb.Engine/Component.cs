namespace Cubeclimb.Engine;

/// <summary>Something attached to a node: a behaviour, a renderer, a body, a collider, a widget.</summary>
public abstract class Component
{
    /// <summary>The node this component is attached to (set once, when attached).</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The scene of the component's node.</summary>
    public Scene Scene => Node.Scene;

    /// <summary>Called once, right after the component is attached to its node.</summary>
    internal virtual void OnAttached() { }
}
