namespace Cubeclimb.Engine;

/// <summary>
/// A begin or end found during a step, dispatched after it. <see cref="A"/> is the collider made
/// first; events sort by kind group (contacts, then triggers), pair and the order found, which
/// does not depend on Jitter2's process-wide ids.
/// </summary>
internal readonly struct PhysicsEvent(PhysicsEventKind kind, ColliderState a, ColliderState b, int seq)
    : IComparable<PhysicsEvent>
{
    public PhysicsEventKind Kind { get; } = kind;
    public ColliderState A { get; } = a;
    public ColliderState B { get; } = b;
    public int Seq { get; } = seq;

    public bool IsContact => Kind is PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactEnd;

    public int CompareTo(PhysicsEvent other)
    {
        int c = (IsContact ? 0 : 1).CompareTo(other.IsContact ? 0 : 1);
        if (c != 0) return c;
        c = A.Id.CompareTo(other.A.Id);
        if (c != 0) return c;
        c = B.Id.CompareTo(other.B.Id);
        return c != 0 ? c : Seq.CompareTo(other.Seq);
    }
}
