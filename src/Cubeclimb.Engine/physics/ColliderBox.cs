using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeclimb.Engine;

/// <summary>A collider's box centred on its carrier body's origin, in the body's orientation.</summary>
internal sealed class ColliderBox(ColliderState owner, JVector size, bool isTrigger) : BoxShape(size), IColliderShape
{
    public ColliderState Owner { get; } = owner;

    public bool IsTrigger { get; } = isTrigger;
}
