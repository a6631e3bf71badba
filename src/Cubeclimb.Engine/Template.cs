namespace Cubeclimb.Engine;

/// <summary>
/// A named builder of a node tree: every clone is a fresh tree with its own components and
/// their data, made by running the builder again (no copying of live nodes).
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, Node> _build;

    public Template(string name, Func<Scene, Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new top-level tree in <paramref name="scene"/> at the origin.</summary>
    internal Node Build(Scene scene) => _build(scene);

    public override string ToString() => Name;
}
