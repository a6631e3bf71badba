using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// A collision shape on a node. It belongs to the nearest rigid body on its node or above it (its
/// place relative to that body comes from the node tree; its size is scaled by its own node's
/// scale only); with no body above it, it is static and follows its node when that moves.
/// A trigger overlaps without collision response; one side of a trigger pair must be a body.
/// </summary>
/// <remarks>
/// Contacts and trigger overlaps are reported per collider pair, once at the start and once at the
/// end. A collider that is destroyed, on an inactive node or disabled takes part in nothing: its
/// open pairs close without events on either side, and it begins afresh when it takes part again.
/// </remarks>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    internal int ColliderId { get; set; } = -1;
    internal object? PhysicsData { get; set; }

    /// <summary>A disabled collider takes part in no contact.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Changed(); } }
    }

    /// <summary>
    /// A trigger overlaps without collision response and reports through the trigger callbacks; one
    /// side of a trigger pair must be a body, and two triggers never pair. A change reaches physics
    /// before the next step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>Centre of the shape in the node's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The body this collider is a shape of, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
            {
                if (n.Body is not null) return n.Body;
            }
            return null;
        }
    }

    private (bool Enabled, bool Trigger, Vector3 Center) _built;

    internal override bool SupportsReuse => true;

    internal override void CaptureBuilt() => _built = (_enabled, _isTrigger, _center);

    internal override void RestoreBuilt() => (_enabled, _isTrigger, _center) = _built;

    /// <summary>Tells physics the shape changed: it is looked at again before the next step. Subclasses call it from their shape setters.</summary>
    protected void Changed()
    {
        if (Node is not null) Scene.Physics.OnColliderChanged(this);
    }
}
