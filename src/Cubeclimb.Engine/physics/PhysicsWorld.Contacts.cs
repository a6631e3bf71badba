/*
 * Turns Jitter2's contact callbacks into open collider pairs, held in the `Contacts` lists of both
 * colliders. Shape ids from an arbiter are mapped to collider records through `_byShape`, and an
 * event is queued when a pair opens or closes if either side hears contacts. `Reconcile` then
 * checks the pairs of the listed suspects against the arbiters Jitter2 still has.
 */
using Jitter2.Dynamics;

namespace Cubeclimb.Engine;

/// <summary>Solid contacts: Jitter2's begin and end reports per shape pair turned into collider pairs, and pairs Jitter2 dropped silently reconciled.</summary>
public sealed partial class PhysicsWorld
{
    // ---- contacts ---------------------------------------------------------------------------------

    // Jitter2 calls these from inside its step: while timed, their time is the engine's, not Jitter2's.
    private void OnBeginCollide(Arbiter arbiter)
    {
        long since = Timings.Enabled ? PhysicsTimings.Now() : 0;
        BeginCollide(arbiter);
        if (since != 0) Timings.AddCallback(since);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        long since = Timings.Enabled ? PhysicsTimings.Now() : 0;
        EndCollide(arbiter);
        if (since != 0) Timings.AddCallback(since);
    }

    private void BeginCollide(Arbiter arbiter)
    {
        // A repeated report of an open pair stops here, so each list holds a partner once and one
        // `Remove` is enough to close it.
        if (!Pair(arbiter, out var a, out var b) || IsOpen(a, b)) return;
        a.Contacts.Add(b);
        b.Contacts.Add(a);
        if (a.HearsContacts || b.HearsContacts) Queue(PhysicsEventKind.ContactBegin, a, b);
    }

    private void EndCollide(Arbiter arbiter)
    {
        if (!Pair(arbiter, out var a, out var b) || !IsOpen(a, b)) return;
        CloseContact(a, b);
    }

    private bool Pair(Arbiter arbiter, out ColliderState a, out ColliderState b)
    {
        ref var key = ref arbiter.Handle.Data.Key;
        // Set first because a failed lookup of `Key1` skips the one that would assign `b`.
        b = null!;
        return _byShape.TryGetValue(key.Key1, out a!) && _byShape.TryGetValue(key.Key2, out b!);
    }

    /// <summary>
    /// Both lists mirror each other, so the shorter one answers: for a floor with 30 contacts and a
    /// cube with 2, two entries are searched.
    /// </summary>
    private static bool IsOpen(ColliderState a, ColliderState b) =>
        a.Contacts.Count <= b.Contacts.Count ? a.Contacts.Contains(b) : b.Contacts.Contains(a);

    private void CloseContact(ColliderState a, ColliderState b)
    {
        a.Contacts.Remove(b);
        b.Contacts.Remove(a);
        if (a.HearsContacts || b.HearsContacts) Queue(PhysicsEventKind.ContactEnd, a, b);
    }

    /// <summary>Open pairs of colliders whose contacts Jitter2 may have dropped end if no contact is left.</summary>
    private void Reconcile()
    {
        for (int i = 0; i < _suspects.Count; i++)
        {
            var c = _suspects[i];
            c.Suspect = false;
            // Backwards, since closing a pair removes entry `k` and shifts those after it.
            for (int k = c.Contacts.Count - 1; k >= 0; k--)
            {
                if (k >= c.Contacts.Count) continue;
                var other = c.Contacts[k];
                if (!Touching(c, other)) CloseContact(c, other);
            }
        }
        _suspects.Clear();
    }

    private bool Touching(ColliderState a, ColliderState b)
    {
        if (a.Shape is not { } sa || b.Shape is not { } sb || _world is null) return false;
        // The lower id goes first: shapes 9 and 4 are looked up as (4, 9).
        ulong x = sa.ShapeId, y = sb.ShapeId;
        return _world.GetArbiter(Math.Min(x, y), Math.Max(x, y), out _);
    }

    /// <summary>
    /// Drops the collider's pairs on both sides without queuing end events.
    /// </summary>
    private static void CloseContacts(ColliderState c)
    {
        for (int i = 0; i < c.Contacts.Count; i++) c.Contacts[i].Contacts.Remove(c);
        c.Contacts.Clear();
    }
}
