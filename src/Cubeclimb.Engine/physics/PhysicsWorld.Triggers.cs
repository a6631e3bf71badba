using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeclimb.Engine;

/// <summary>Trigger overlaps, found by querying the broad-phase tree with each trigger's box after every step.</summary>
public sealed partial class PhysicsWorld
{
    // ---- triggers -----------------------------------------------------------------------------------

    /// <summary>
    /// Trigger overlaps after a step. A trigger on a body, or a static one just built, moved or
    /// changed, queries the broad-phase tree with its box. A static trigger otherwise can only start
    /// or stop overlapping a body that moved this step (or was made, moved by the game or given a
    /// shape), so it tests just those: a sleeping body and a still trigger keep their state. Either
    /// way the exact overlap test decides, so both give the same pairs.
    /// </summary>
    private void TrackTriggers()
    {
        if (_triggers.Count == 0) return;
        GatherCandidates();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.Shape is not { } ts) continue;
            if (trigger.Body is not null || trigger.FullQuery)
            {
                trigger.FullQuery = false;
                QueryTree(trigger, ts);
            }
            else
            {
                TestTouched(trigger, ts);
            }
        }
    }

    private void QueryTree(ColliderState trigger, RigidBodyShape ts)
    {
        int mark = ++_stamp;
        var open = trigger.Triggers;
        for (int i = 0; i < open.Count; i++) open[i].ListedStamp = mark;

        _hits.Clear();
        var box = ts.WorldBoundingBox;
        World.DynamicTree.Query(_hits, in box);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i] is not IColliderShape { IsTrigger: false } s) continue;
            var other = s.Owner;
            if (other == trigger || other.Shape is not { } os) continue;
            if (trigger.Body is null && other.Body is null) continue;
            if (!Inside(trigger, ts, other, os)) continue;
            other.FoundStamp = mark;
            if (other.ListedStamp == mark) continue;
            other.ListedStamp = mark;
            open.Add(other);
            other.Triggers.Add(trigger);
            _triggerEpoch++;
            Queue(PhysicsEventKind.TriggerBegin, trigger, other);
        }
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var other = open[i];
            if (other.FoundStamp == mark) continue;
            open.RemoveAt(i);
            other.Triggers.Remove(trigger);
            Queue(PhysicsEventKind.TriggerEnd, trigger, other);
        }
    }

    /// <summary>
    /// For every still static trigger, the shapes of the bodies that moved this step whose boxes meet
    /// its box or that are inside it already: the only ones that can enter or leave it. One pass over
    /// the moved shapes against the triggers' boxes, kept side by side, in place of a pass over the
    /// moved bodies for each trigger. The order of a trigger's list decides nothing: each of its
    /// candidates is a shape of its own, and gives at most one event of a pair of its own.
    /// </summary>
    private void GatherCandidates()
    {
        _still.Clear();
        _stillHearing.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.Shape is not { } ts || trigger.Body is not null || trigger.FullQuery) continue;
            trigger.Candidates.Clear();
            if (_still.Count == _stillBoxes.Length) Array.Resize(ref _stillBoxes, _stillBoxes.Length * 2);
            _stillBoxes[_still.Count] = ts.WorldBoundingBox;
            if (trigger.HearsTriggers) _stillHearing.Add(_still.Count);
            _still.Add(trigger);
        }
        if (_still.Count == 0) return;
        var boxes = _stillBoxes.AsSpan(0, _still.Count);
        // With no still trigger that hears, a quiet body (a stack piece) is nobody's candidate.
        bool noneHears = _stillHearing.Count == 0;
        for (int i = 0; i < _touched.Count; i++)
        {
            var body = _touched[i];
            if (body.J is null || (noneHears && IsQuiet(body))) continue;
            Gather(body, boxes);
        }
        if (noneHears) return;
        for (int i = 0; i < _quietTouched.Count; i++)
        {
            var body = _quietTouched[i];
            if (body.J is not null) Gather(body, boxes);
        }
    }

    /// <summary>The body's shapes as candidates of the still triggers whose boxes are <paramref name="boxes"/>.</summary>
    private void Gather(BodyState body, Span<JBoundingBox> boxes)
    {
        var shapes = body.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var other = shapes[k];
            if (other.BuiltTrigger || other.Shape is not { } os) continue;
            bool inAny = other.Triggers.Count > 0;
            // A pair nobody hears is never inside (see Inside), so such a shape can only be leaving
            // a trigger it is listed in (its hearing changed).
            bool hears = other.HearsTriggers;
            if (!hears && !inAny)
            {
                // Deaf and in no trigger (most moved shapes: a stack's pieces): only the triggers
                // that hear can take it.
                if (_stillHearing.Count == 0) continue;
                var deaf = os.WorldBoundingBox;
                for (int h = 0; h < _stillHearing.Count; h++)
                {
                    int s = _stillHearing[h];
                    if (Boxes(in boxes[s], in deaf)) _still[s].Candidates.Add(other);
                }
                continue;
            }
            // The triggers it is in are marked, so each still trigger tells at once whether it holds it.
            int mark = 0;
            if (inAny)
            {
                mark = ++_stamp;
                var holders = other.Triggers;
                for (int h = 0; h < holders.Count; h++) holders[h].HoldsStamp = mark;
            }
            var ob = os.WorldBoundingBox;
            for (int s = 0; s < boxes.Length; s++)
            {
                var trigger = _still[s];
                if (((hears || trigger.HearsTriggers) && Boxes(in boxes[s], in ob)) || (inAny && trigger.HoldsStamp == mark)) trigger.Candidates.Add(other);
            }
        }
    }

    /// <summary>None of the body's shapes hears triggers or is in one; worked out again once the trigger epoch moves on.</summary>
    private bool IsQuiet(BodyState body)
    {
        if (body.QuietEpoch == _triggerEpoch) return body.Quiet;
        bool quiet = true;
        var shapes = body.Shapes;
        for (int k = 0; k < shapes.Count && quiet; k++)
        {
            var c = shapes[k];
            quiet = c.BuiltTrigger || c.Shape is null || (!c.HearsTriggers && c.Triggers.Count == 0);
        }
        body.QuietEpoch = _triggerEpoch;
        body.Quiet = quiet;
        return quiet;
    }

    /// <summary>A still static trigger against the moved shapes that may enter or leave it.</summary>
    private void TestTouched(ColliderState trigger, RigidBodyShape ts)
    {
        var candidates = trigger.Candidates;
        if (candidates.Count == 0) return; // nothing moved near it: it keeps what it holds
        int mark = ++_stamp;
        var open = trigger.Triggers;
        for (int i = 0; i < open.Count; i++) open[i].ListedStamp = mark;
        var box = ts.WorldBoundingBox;
        // An unturned box trigger is its own bounding box: a shape whose box lies within it is inside.
        bool exact = trigger.BuiltTurn == Quaternion.Identity && ts.RigidBody.Orientation is { X: 0f, Y: 0f, Z: 0f };
        for (int i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            var os = other.Shape!;
            var ob = os.WorldBoundingBox;
            bool inside = Boxes(in box, in ob)
                && (exact && Within(in ob, in box) ? Heard(trigger, other) : Inside(trigger, ts, other, os));
            bool listed = other.ListedStamp == mark;
            if (inside && !listed)
            {
                other.ListedStamp = mark;
                open.Add(other);
                other.Triggers.Add(trigger);
                _triggerEpoch++;
                Queue(PhysicsEventKind.TriggerBegin, trigger, other);
            }
            else if (!inside && listed)
            {
                other.ListedStamp = 0;
                open.Remove(other);
                other.Triggers.Remove(trigger);
                Queue(PhysicsEventKind.TriggerEnd, trigger, other);
            }
        }
        candidates.Clear();
    }

    /// <summary>Somebody hears the pair, the two are not one hierarchy, and the shapes overlap.</summary>
    private static bool Inside(ColliderState trigger, RigidBodyShape ts, ColliderState other, RigidBodyShape os) =>
        Heard(trigger, other) && Overlap(ts, os);

    /// <summary>Somebody hears the pair and the two are not one hierarchy.</summary>
    private static bool Heard(ColliderState trigger, ColliderState other) =>
        (trigger.HearsTriggers || other.HearsTriggers) && !BodyState.Related(trigger.Body, other.Body);

    /// <summary><paramref name="inner"/> lies wholly within <paramref name="outer"/>.</summary>
    private static bool Within(in JBoundingBox inner, in JBoundingBox outer) =>
        outer.Min.X <= inner.Min.X && inner.Max.X <= outer.Max.X && outer.Min.Y <= inner.Min.Y
        && inner.Max.Y <= outer.Max.Y && outer.Min.Z <= inner.Min.Z && inner.Max.Z <= outer.Max.Z;

    private static bool Boxes(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>
    /// Lists a body whose shapes may have entered or left a static trigger this step. Once the
    /// structure pass is over, which of a body's shapes hear triggers or are in one stays as it is
    /// until the trigger pass: a body quiet then goes on a list of its own, which the trigger pass
    /// reads only when a still trigger hears, so the moved stack pieces cost it nothing.
    /// </summary>
    private void Touch(BodyState b)
    {
        if (b.TouchStep == _touchStep) return;
        b.TouchStep = _touchStep;
        if (!_resolving && IsQuiet(b)) _quietTouched.Add(b);
        else _touched.Add(b);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        return NarrowPhase.Overlap(in a, in b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    private static void CloseTriggers(ColliderState c)
    {
        for (int i = 0; i < c.Triggers.Count; i++) c.Triggers[i].Triggers.Remove(c);
        c.Triggers.Clear();
    }
}
