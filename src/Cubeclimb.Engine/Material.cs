namespace Cubeclimb.Engine;

/// <summary>
/// A colour and an optional main texture. Materials are shared objects: recolouring one recolours
/// every renderer that draws with it (a renderer's <see cref="MeshRenderer.GetMaterial"/> gives it
/// a copy of its own first).
/// </summary>
public sealed class Material(string name, Rgba color, Texture? mainTexture = null)
{
    public string Name { get; } = name;
    public Rgba Color { get; set; } = color;
    public Texture? MainTexture { get; set; } = mainTexture;

    /// <summary>How many world units one repeat of the texture covers on a box face.</summary>
    public float TextureScale { get; set; } = 1f;

    public Material Copy() => new(Name, Color, MainTexture) { TextureScale = TextureScale };

    public override string ToString() => Name;
}
