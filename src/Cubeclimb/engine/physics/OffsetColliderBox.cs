using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeclimb.Engine;

/// <summary>
/// The Jitter2 shape made for one collider: a box placed in its carrier body's frame, remembering
/// the collider it stands for so that contacts, triggers and the broad-phase filter can map a
/// shape back to the game's collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ColliderState owner, BoxShape box, JVector translation, JMatrix rotation, bool isTrigger)
        : base(box, translation, rotation)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }

    public ColliderState Owner { get; }

    /// <summary>Fixed when the shape is made; a collider that changes its trigger flag gets a new shape.</summary>
    public bool IsTrigger { get; }
}
