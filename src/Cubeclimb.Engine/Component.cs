namespace Cubeclimb.Engine;

/// <summary>Something attached to a node: a behaviour, a renderer, a body, a collider, a widget.</summary>
public abstract class Component
{
    /// <summary>The node this component is attached to (set once, when attached).</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The scene's type indexes the component is listed in (its type's, then its base types'), once it is listed.</summary>
    internal TypeIndex[]? Indexes;

    /// <summary>The scene of the component's node.</summary>
    public Scene Scene => Node.Scene;

    /// <summary>Called once, right after the component is attached to its node.</summary>
    internal virtual void OnAttached() { }

    /// <summary>
    /// True when the component can be put back in the state its template's builder left it in
    /// (see <see cref="Template.Pooled"/>): a clone with any component that cannot is never reused.
    /// </summary>
    internal virtual bool SupportsReuse => false;

    /// <summary>Records the values the builder gave the component (once, when its clone is first built).</summary>
    internal virtual void CaptureBuilt() { }

    /// <summary>Puts back every value recorded by <see cref="CaptureBuilt"/> and forgets what its life changed.</summary>
    internal virtual void RestoreBuilt() { }
}
