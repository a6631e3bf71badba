using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>Draws a mesh at its node with a list of material slots.</summary>
public sealed class MeshRenderer : Component
{
    private List<Material> _materials = [];
    private bool _ownCopies;

    // A pooled clone's renderer keeps its built slots and, once it has made them, its own copies, so a
    // reuse hands out the same values without new objects.
    private List<Material>? _builtMaterials;
    private List<Material>? _spareCopies;
    private (MeshKind Mesh, Vector3 Size, Vector3 Center, bool Enabled) _built;

    /// <summary>The shape drawn (a box by default).</summary>
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>Size of the mesh in the node's space, before the node's own scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the mesh centre from the node, in the node's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A disabled renderer is not drawn; its node and the node's children are not affected otherwise.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Bumped when a slot changes, so drawing code can batch by material.</summary>
    public int Version { get; private set; }

    /// <summary>The slots as authored: shared materials (content sets these).</summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => _materials;
        init { _materials = [.. value]; }
    }

    /// <summary>Number of material slots; a renderer with none is not drawn.</summary>
    public int MaterialCount => _materials.Count;

    /// <summary>The material drawn in slot <paramref name="slot"/> (shared or this renderer's copy).</summary>
    public Material MaterialAt(int slot) => _materials[slot];

    /// <summary>
    /// This renderer's own material in slot <paramref name="slot"/>: the first call copies the
    /// shared materials, so a colour written through it changes this renderer only.
    /// </summary>
    public Material GetMaterial(int slot)
    {
        if (!_ownCopies)
        {
            _materials = CopiesOf(_materials);
            _ownCopies = true;
            Version++;
        }
        return _materials[slot];
    }

    private List<Material> CopiesOf(List<Material> shared)
    {
        var copies = _spareCopies;
        _spareCopies = null;
        if (copies is null || copies.Count != shared.Count)
        {
            copies = new List<Material>(shared.Count);
            for (int i = 0; i < shared.Count; i++) copies.Add(shared[i].Copy());
            return copies;
        }
        for (int i = 0; i < shared.Count; i++) copies[i].CopyFrom(shared[i]);
        return copies;
    }

    /// <summary>A spare clone's renderer has its own copies ready, so that its first recolouring makes none.</summary>
    internal void PrepareCopies() => _spareCopies ??= CopiesOf(_materials);

    // A renderer built with copies of its own is not recycled (content never builds one).
    internal override bool SupportsReuse => !_ownCopies;

    internal override void CaptureBuilt()
    {
        _builtMaterials = _materials;
        _built = (Mesh, Size, Center, Enabled);
    }

    internal override void RestoreBuilt()
    {
        if (_ownCopies) _spareCopies = _materials;
        _materials = _builtMaterials!;
        _ownCopies = false;
        (Mesh, Size, Center, Enabled) = _built;
        // Drawing code that batched the old slots sees a change.
        Version++;
    }

    /// <summary>Colour of slot 0, the renderer's "own material" colour.</summary>
    public Rgba Color
    {
        get => _materials[0].Color;
        set => GetMaterial(0).Color = value;
    }
}
