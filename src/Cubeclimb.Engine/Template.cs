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

    /// <summary>The template's name (what <see cref="ToString"/> shows); the builder names the nodes it makes.</summary>
    public string Name { get; }

    /// <summary>Builds a new top-level tree in <paramref name="scene"/> at the origin.</summary>
    internal Node Build(Scene scene) => _build(scene);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
