/*
 * Turns the difference between this step's overlaps and each trigger's open list into queued begin
 * and end events. `TrackTriggers` walks the list that `Resolve` fills, after the world has stepped
 * and before `Dispatch` delivers the queue. An open pair is held in the `Triggers` lists of both
 * colliders, so opening or closing one must edit both sides.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>Trigger overlaps, found by querying the broad-phase tree with each trigger's box after every step.</summary>
public sealed partial class PhysicsWorld
{
    // ---- triggers -----------------------------------------------------------------------------------

    private void TrackTriggers()
    {
        if (_triggers.Count == 0) return;
        var tree = World.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.Shape is not { } ts) continue;
            // A fresh stamp per trigger outdates earlier marks without clearing them:
            // `ListedStamp` equal to it means already open here, `FoundStamp` means still
            // overlapping.
            int mark = ++_stamp;
            var open = trigger.Triggers;
            for (int i = 0; i < open.Count; i++) open[i].ListedStamp = mark;

            _hits.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_hits, in box);
            for (int i = 0; i < _hits.Count; i++)
            {
                if (_hits[i] is not IColliderShape { IsTrigger: false } s) continue;
                var other = s.Owner;
                if (other == trigger || other.Shape is not { } os) continue;
                if (trigger.Body is null && other.Body is null) continue;
                if (!trigger.HearsTriggers && !other.HearsTriggers) continue;
                if (BodyState.Related(trigger.Body, other.Body) || !Overlap(ts, os)) continue;
                other.FoundStamp = mark;
                if (other.ListedStamp == mark) continue;
                other.ListedStamp = mark;
                open.Add(other);
                other.Triggers.Add(trigger);
                Queue(PhysicsEventKind.TriggerBegin, trigger, other);
            }
            // With A and B open and B and C found, C was appended with a begin and A now ends;
            // walking backwards keeps `RemoveAt` from skipping entries.
            for (int i = open.Count - 1; i >= 0; i--)
            {
                var other = open[i];
                if (other.FoundStamp == mark) continue;
                open.RemoveAt(i);
                other.Triggers.Remove(trigger);
                Queue(PhysicsEventKind.TriggerEnd, trigger, other);
            }
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        return NarrowPhase.Overlap(in a, in b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    /// <summary>
    /// Queues no end events, so neither side hears of the closing.
    /// </summary>
    private static void CloseTriggers(ColliderState c)
    {
        for (int i = 0; i < c.Triggers.Count; i++) c.Triggers[i].Triggers.Remove(c);
        c.Triggers.Clear();
    }
}
