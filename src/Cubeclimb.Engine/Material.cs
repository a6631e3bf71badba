namespace Cubeclimb.Engine;

/// <summary>
/// A colour and an optional main texture. Materials are shared objects: recolouring one recolours
/// every renderer that draws with it (a renderer's <see cref="MeshRenderer.GetMaterial"/> gives it
/// a copy of its own first).
/// </summary>
public sealed class Material(string name, Rgba color, Texture? mainTexture = null)
{
    /// <summary>The material's name (what <see cref="ToString"/> shows); copies keep it.</summary>
    public string Name { get; private set; } = name;
    /// <summary>The colour drawn (with a texture: its tint). Every renderer sharing the material shows a change.</summary>
    public Rgba Color { get; set; } = color;
    /// <summary>The texture repeated over box faces (see <see cref="TextureScale"/>); null draws the plain colour.</summary>
    public Texture? MainTexture { get; set; } = mainTexture;

    /// <summary>How many world units one repeat of the texture covers on a box face.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>A new material with the same name, colour, texture and scale, for one renderer to change alone.</summary>
    public Material Copy() => new(Name, Color, MainTexture) { TextureScale = TextureScale };

    /// <summary>Makes this material a copy of <paramref name="other"/> (a recycled renderer reuses its copies).</summary>
    internal void CopyFrom(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        TextureScale = other.TextureScale;
    }

    /// <summary>The material's name.</summary>
    public override string ToString() => Name;
}
