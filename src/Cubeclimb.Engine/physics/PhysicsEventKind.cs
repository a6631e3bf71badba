namespace Cubeclimb.Engine;

/// <summary>What a queued physics event reports.</summary>
internal enum PhysicsEventKind
{
    ContactBegin,
    ContactEnd,
    TriggerBegin,
    TriggerEnd,
}
