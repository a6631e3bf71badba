using Jitter2.Collision;

namespace Cubeclimb.Engine;

/// <summary>
/// Broad-phase filter: trigger shapes never get a solid contact, and a body never collides with a
/// body above or below it in its own node hierarchy (stack pieces under the racer's body).
/// </summary>
/// <remarks>
/// Runs for every candidate pair of every step, so it tests the two sealed shape types directly.
/// Read-only over the physics state, so it is safe on Jitter2's worker threads.
/// </remarks>
internal sealed class HierarchyFilter(PhysicsTimings timings) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!timings.Enabled || !timings.CountFilter()) return Decide(proxyA, proxyB);
        long since = PhysicsTimings.Now();
        bool result = Decide(proxyA, proxyB);
        timings.AddFilterSample(since);
        return result;
    }

    private static bool Decide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (Of(proxyA) is not { } a || Of(proxyB) is not { } b) return true;
        if (a.BuiltTrigger || b.BuiltTrigger) return false;
        return !BodyState.Related(a.Body, b.Body);
    }

    private static ColliderState? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBox box => box.Owner,
        OffsetColliderBox offset => offset.Owner,
        _ => null,
    };
}
