using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>Draws a mesh at its node with a list of material slots.</summary>
public sealed class MeshRenderer : Component
{
    private List<Material> _materials = [];
    private bool _ownCopies;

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
            _materials = _materials.ConvertAll(m => m.Copy());
            _ownCopies = true;
            Version++;
        }
        return _materials[slot];
    }

    /// <summary>Colour of slot 0, the renderer's "own material" colour.</summary>
    public Rgba Color
    {
        get => _materials[0].Color;
        set => GetMaterial(0).Color = value;
    }
}
