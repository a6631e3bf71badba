namespace Cubeclimb.Engine;

/// <summary>
/// A Jitter2 shape made for one collider. It remembers the collider it stands for, so contacts,
/// triggers and the broad-phase filter map a shape back to the game's collider without a lookup.
/// </summary>
internal interface IColliderShape
{
    ColliderState Owner { get; }

    /// <summary>Fixed when the shape is made; a collider that changes its trigger flag gets a new shape.</summary>
    bool IsTrigger { get; }
}
