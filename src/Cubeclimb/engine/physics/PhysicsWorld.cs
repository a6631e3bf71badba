using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>The scene's physics (placeholder until the Jitter2 world lands).</summary>
public sealed class PhysicsWorld
{
    internal sealed class BodyState;

    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public const float StepSeconds = 1f / 60f;

    internal void Advance(float dt) { }
    internal void OnComponentAdded(Component c) { }
    internal void OnNodesDestroyed(List<Node> nodes) { }
    internal void OnBodyChanged(RigidBody body) { }
    internal void OnColliderChanged(Collider collider) { }
    internal Vector3 GetVelocity(RigidBody body) => Vector3.Zero;
    internal void SetVelocity(RigidBody body, Vector3 v) { }
    internal void AddForce(RigidBody body, Vector3 force) { }
    internal void AddExplosionForce(RigidBody body, float power, Vector3 centre, float radius, float up) { }
    internal void MovePosition(RigidBody body, Vector3 position) { }
}
