using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// Makes its node one physics body. Colliders on the node and on descendants without a body of
/// their own are its shapes.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Dynamic bodies fall and collide; kinematic ones are moved only by the game. The flag can
/// change at any time, also inside a contact handler.</item>
/// <item>Writing the node's position or rotation moves the body (a teleport before the next step).</item>
/// <item>A dynamic body frozen on every position axis behaves as kinematic until released.</item>
/// <item>Forces act during the next physics step; a kinematic body ignores them.</item>
/// </list>
/// </remarks>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _friction = 0.2f;

    internal BodyState? State { get; set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; Changed(); } }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; Changed(); } }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-3f, value); Changed(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity != value) { _useGravity = value; Changed(); } }
    }

    /// <summary>Sliding friction of the body's shapes.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); Changed(); }
    }

    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this);
        set => Scene.Physics.SetVelocity(this, value);
    }

    /// <summary>A push applied as a force during the next step.</summary>
    public void AddForce(Vector3 force) => Scene.Physics.AddForce(this, force);

    /// <summary>
    /// An explosion push applied as a force: along (body − (centre − up × upwardsModifier)), with a
    /// strength falling off linearly to zero at <paramref name="radius"/>; nothing beyond it.
    /// </summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius, float upwardsModifier = 0f) =>
        Scene.Physics.AddExplosionForce(this, power, centre, radius, upwardsModifier);

    /// <summary>Asks the body to arrive at <paramref name="position"/> during the next step, colliding on its way.</summary>
    public void MovePosition(Vector3 position) => Scene.Physics.MovePosition(this, position);

    private void Changed()
    {
        if (Node is not null) Scene.Physics.OnBodyChanged(this);
    }

    internal override void OnAttached()
    {
        if (Node.Body is not null) throw new InvalidOperationException("a node has at most one rigid body");
        Node.Body = this;
    }
}
