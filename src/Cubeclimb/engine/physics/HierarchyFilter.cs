using Jitter2.Collision;

namespace Cubeclimb.Engine;

/// <summary>
/// Broad-phase filter: trigger shapes never get a solid contact, and a body never collides with a
/// body above or below it in its own node hierarchy (stack pieces under the racer's body).
/// </summary>
/// <remarks>Read-only over the physics state, so it is safe on Jitter2's worker threads.</remarks>
internal sealed class HierarchyFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return !BodyState.Related(a.Owner.Body, b.Owner.Body);
    }
}
