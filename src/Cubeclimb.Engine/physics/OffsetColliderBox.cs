using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeclimb.Engine;

/// <summary>
/// A collider's box placed off its carrier's origin (a centre offset, or a collider on a node below
/// its body's node). Colliders sitting on the origin get the cheaper <see cref="ColliderBox"/>.
/// </summary>
internal sealed class OffsetColliderBox(ColliderState owner, BoxShape box, JVector translation, JMatrix rotation, bool isTrigger)
    : TransformedShape(box, translation, rotation), IColliderShape
{
    public ColliderState Owner { get; } = owner;

    public bool IsTrigger { get; } = isTrigger;
}
