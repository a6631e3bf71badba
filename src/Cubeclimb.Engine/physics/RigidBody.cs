using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// Makes its node one physics body. Colliders on the node and on descendants without a body of
/// their own are its shapes.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Dynamic bodies fall and collide; kinematic ones are moved only by the game (position writes,
/// <see cref="MovePosition"/>, velocity). The flag can change at any time, also inside a contact
/// handler; the change reaches the simulation before the next step. Becoming kinematic stops the
/// body (its velocity is zeroed) so it does not drift on what it had.</item>
/// <item>Contacts across a switch: a kinematic body has no contact with static colliders, so a
/// switch to kinematic ends its pairs with static colliders (one end event, after the next step)
/// and the switch back begins them again if they still touch. Its pairs with dynamic bodies carry
/// on without events. A pair never begins twice without an end in between.</item>
/// <item>Writing the node's position or rotation, or moving a parent, moves the body: a teleport
/// before the next step, which wakes it. After each step the poses of bodies that moved are
/// written back to their nodes (moving the children along).</item>
/// <item>A dynamic body frozen on every position axis behaves as kinematic until released
/// (<see cref="IsKinematic"/> still reads false). Frozen rotation axes stay upright under any push.</item>
/// <item>Forces act during the next physics step only (Δv = F·dt/m); a kinematic body ignores them.</item>
/// <item>A body never collides with a body above or below it in its own node hierarchy.</item>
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

    /// <summary>
    /// A kinematic body is moved by the game only: no gravity, collisions or forces move it, and it
    /// stops when it becomes kinematic. False (the default): dynamic. It may change at any time.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; Changed(); } }
    }

    /// <summary>World axes a dynamic body may not move along or turn about (none by default); freezing every position axis makes it behave as kinematic.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; Changed(); } }
    }

    /// <summary>The body's mass (1 by default, at least 0.001): a force F changes its velocity by F·dt/m.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-3f, value); Changed(); }
    }

    /// <summary>Whether gravity pulls the body while it is dynamic (on by default).</summary>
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

    /// <summary>
    /// Linear velocity in world units per second. A value written while the body is out of the
    /// simulation (before its first step, or while its node is inactive) is kept and given to it
    /// when it comes in.
    /// </summary>
    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this);
        set => Scene.Physics.SetVelocity(this, value);
    }

    /// <summary>A push applied as a force during the next step.</summary>
    public void AddForce(Vector3 force) => Scene.Physics.AddForce(this, force);

    /// <summary>
    /// An explosion push applied as a force: along (body − (centre − up × upwardsModifier)), with a
    /// strength of <paramref name="power"/> falling off linearly with the distance from
    /// <paramref name="centre"/> to zero at <paramref name="radius"/>; nothing beyond it. A radius
    /// of zero or less pushes with full power at any distance.
    /// </summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius, float upwardsModifier = 0f) =>
        Scene.Physics.AddExplosionForce(this, power, centre, radius, upwardsModifier);

    /// <summary>
    /// Asks the body to arrive at <paramref name="position"/> during the next step, colliding on its
    /// way: the body is driven by velocity for that step, then the request is undone. A dynamic body
    /// keeps its vertical (falling) velocity; the last request before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position) => Scene.Physics.MovePosition(this, position);

    private void Changed()
    {
        if (Node is not null) Scene.Physics.OnBodyChanged(this);
    }

    private (bool Kinematic, RigidbodyConstraints Constraints, float Mass, bool Gravity, float Friction) _built;

    internal override bool SupportsReuse => true;

    internal override void CaptureBuilt() => _built = (_isKinematic, _constraints, _mass, _useGravity, _friction);

    // Physics gives the body a fresh record when its clone is registered again (PhysicsWorld.OnComponentReused).
    internal override void RestoreBuilt() => (_isKinematic, _constraints, _mass, _useGravity, _friction) = _built;

    internal override void OnAttached()
    {
        if (Node.Body is not null) throw new InvalidOperationException("a node has at most one rigid body");
        Node.Body = this;
    }
}
