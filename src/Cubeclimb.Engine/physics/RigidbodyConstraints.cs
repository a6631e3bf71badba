namespace Cubeclimb.Engine;

/// <summary>Axes a dynamic body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    /// <summary>No motion along world x.</summary>
    FreezePositionX = 1,
    /// <summary>No motion along world y.</summary>
    FreezePositionY = 2,
    /// <summary>No motion along world z.</summary>
    FreezePositionZ = 4,
    /// <summary>No turning about world x.</summary>
    FreezeRotationX = 8,
    /// <summary>No turning about world y.</summary>
    FreezeRotationY = 16,
    /// <summary>No turning about world z.</summary>
    FreezeRotationZ = 32,
    /// <summary>No motion along any axis: the body behaves as kinematic.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither moves nor turns: the body behaves as kinematic.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
