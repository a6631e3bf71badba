namespace Cubeclimb.Engine;

/// <summary>Delivering the step's events, in a fixed order, to live and active receivers only.</summary>
public sealed partial class PhysicsWorld
{
    // ---- dispatch ---------------------------------------------------------------------------------

    private void Queue(PhysicsEventKind kind, ColliderState a, ColliderState b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        _events.Add(new PhysicsEvent(kind, a, b, _seq++));
    }

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        _events.Sort();
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }
        _events.Clear();
        _seq = 0;
    }

    private static bool TakesPart(ColliderState c) => !c.Dead && c.Collider.Enabled && c.Node.ActiveInHierarchy;

    /// <summary>One side of an event: the collider's own node, then its body's node when that is another node.</summary>
    private static void Deliver(PhysicsEventKind kind, ColliderState self, ColliderState other)
    {
        if (!TakesPart(self) || !TakesPart(other)) return;
        var own = self.Node;
        DeliverTo(own, kind, self, other);
        // The body the collider belonged to in the step that found the event, even if a handler
        // has moved it under another body since.
        var bodyNode = self.Body?.Node;
        if (bodyNode is not null && bodyNode != own) DeliverTo(bodyNode, kind, self, other);
    }

    private static void DeliverTo(Node node, PhysicsEventKind kind, ColliderState self, ColliderState other)
    {
        bool contact = kind is PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactEnd;
        var comps = node.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !(contact ? b.HearsContacts : b.HearsTriggers)) continue;
            if (!b.Enabled || !node.ActiveInHierarchy || !TakesPart(self) || !TakesPart(other)) continue;
            switch (kind)
            {
                case PhysicsEventKind.ContactBegin:
                    b.OnContactBegin(MakeContact(self, other));
                    break;
                case PhysicsEventKind.ContactEnd:
                    b.OnContactEnd(MakeContact(self, other));
                    break;
                case PhysicsEventKind.TriggerBegin:
                    b.OnTriggerBegin(other.Collider);
                    break;
                default:
                    b.OnTriggerEnd(other.Collider);
                    break;
            }
        }
    }

    private static Contact MakeContact(ColliderState self, ColliderState other) =>
        new(self.Collider, other.Collider, other.Body?.Node ?? other.Node);
}
