using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>A box: full extents <see cref="Size"/> in the node's space, times the node's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _builtSize;

    internal override void CaptureBuilt()
    {
        base.CaptureBuilt();
        _builtSize = _size;
    }

    internal override void RestoreBuilt()
    {
        base.RestoreBuilt();
        _size = _builtSize;
    }

    /// <summary>Full extents of the box in the node's space (1 × 1 × 1 by default), times the node's scale; a change reaches physics before the next step.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }
}
