namespace Cubeclimb.Tests.Physics;

/// <summary>
/// One callback a <see cref="Listener"/> received: which node heard it, what it was, its own
/// collider's node, the other collider's node, the node given as <c>Contact.Other</c> and the frame.
/// </summary>
public sealed record Heard(string Receiver, string Kind, string Own, string Other, string OtherNode, long Frame)
{
    public bool IsBegin => Kind is "begin" or "enter";

    public override string ToString() => $"{Frame}: {Receiver} {Kind} {Own}>{Other} ({OtherNode})";
}
