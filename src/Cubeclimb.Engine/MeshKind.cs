namespace Cubeclimb.Engine;

/// <summary>The shapes the renderer knows.</summary>
public enum MeshKind
{
    /// <summary>A unit box centred on the node, sized by the renderer's size times the node's scale.</summary>
    Box,

    /// <summary>The racer figure (head, body, arms, legs), posed by the animator on its parent node.</summary>
    Figure,

    /// <summary>A sphere of diameter size.X.</summary>
    Sphere,
}
