namespace Cubeclimb.Engine;

/// <summary>
/// One side's view of a contact between two colliders. <see cref="Other"/> is the node on the
/// other side: the other collider's body node when it has a body, else the collider's own node.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Node Other)
{}
