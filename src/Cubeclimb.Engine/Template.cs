namespace Cubeclimb.Engine;

/// <summary>
/// A named builder of a node tree: every clone is a fresh tree with its own components and
/// their data, made by running the builder again (no copying of live nodes).
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, Node> _build;

    /// <summary>
    /// A template whose every clone <paramref name="build"/> makes: it is called once per clone with the
    /// scene to build in, and returns the top node of a fresh top-level tree at the origin, components
    /// attached. <see cref="Scene.Instantiate"/> then places it and runs the load calls.
    /// </summary>
    public Template(string name, Func<Scene, Node> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>
    /// Clones of a pooled template are recycled: once every node of a clone has been destroyed, the
    /// scene keeps the tree and hands it out again from <see cref="Scene.Instantiate"/> in place of a
    /// new build, put back exactly as the builder left it (names, tags, active flags, local poses,
    /// child order, every component's values) and registered anew in the order a fresh build would
    /// register it, so nothing can tell the two apart. The clone's components must all support
    /// reuse (the engine's own do; a behaviour says so with <see cref="Behaviour.Reusable"/>), and
    /// game code must not keep plain references to a clone past its destruction: hold them in a
    /// <see cref="NodeRef"/>. A clone whose tree was changed (a component added, a node moved out of
    /// it) is simply not recycled.
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>The template's name (what <see cref="ToString"/> shows); the builder names the nodes it makes.</summary>
    public string Name { get; }

    /// <summary>Builds a new top-level tree in <paramref name="scene"/> at the origin.</summary>
    internal Node Build(Scene scene) => _build(scene);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
