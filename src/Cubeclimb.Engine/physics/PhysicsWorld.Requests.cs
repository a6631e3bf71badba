using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cubeclimb.Engine;

/// <summary>Around each step: forces and move requests applied, move requests undone, poses written back to the nodes.</summary>
public sealed partial class PhysicsWorld
{
    // ---- around the step ------------------------------------------------------------------------

    private void ApplyRequests()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var b = _requests[i];
            if (b.J is not { } j)
            {
                b.PendingForce = Vector3.Zero;
                b.HasMove = false;
                continue;
            }
            bool dynamic = j.MotionType == MotionType.Dynamic;
            if (b.PendingForce != Vector3.Zero)
            {
                // As a force over the coming step: Δv = F·dt/m. Jitter2's own AddForce lands a step late.
                if (dynamic)
                {
                    JVector impulse = b.PendingForce * StepSeconds;
                    j.ApplyImpulse(impulse, true);
                }
                b.PendingForce = Vector3.Zero;
            }
            if (b.HasMove)
            {
                b.HasMove = false;
                Vector3 v0 = j.Velocity;
                Vector3 here = j.Position;
                var m = (b.MoveTarget - here) / StepSeconds;
                b.MoveActive = true;
                b.MoveSaved = v0;
                b.MoveVelocity = m;
                // Velocity-driven, so the body collides on its way; a dynamic body keeps its fall.
                j.Velocity = dynamic ? new Vector3(m.X, v0.Y + m.Y, m.Z) : m;
            }
        }
    }

    private void UndoMoves()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var b = _requests[i];
            b.Requested = false;
            if (!b.MoveActive) continue;
            b.MoveActive = false;
            if (b.J is not { } j) continue;
            if (j.MotionType == MotionType.Dynamic)
            {
                Vector3 v = j.Velocity;
                j.Velocity = new Vector3(b.MoveSaved.X, v.Y - b.MoveVelocity.Y, b.MoveSaved.Z);
            }
            else
            {
                j.Velocity = b.MoveSaved;
            }
        }
        _requests.Clear();
    }

    /// <summary>Poses of bodies that moved go back to their nodes (moving their children along).</summary>
    private void WriteBack()
    {
        // Only awake bodies can have moved; sleeping ones and static carriers are not looked at.
        var active = World.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var j = active[i];
            if (j.Tag is not BodyState b) continue;
            Touch(b);
            Vector3 pos = j.Position;
            Quaternion rot = j.Orientation;
            if (pos == b.SyncedPosition && rot == b.SyncedRotation) continue;
            b.SyncedPosition = pos;
            b.SyncedRotation = rot;
            var node = b.Node;
            // The node's own shapes ride on the body; only its descendants need a look next step.
            node.PhysicsWatched = false;
            node.SetWorldPoseFromPhysics(pos, rot);
            node.PhysicsWatched = true;
            b.SeenVersion = node.WorldVersion;
            for (int k = 0; k < b.Shapes.Count; k++)
            {
                var c = b.Shapes[k];
                if (c.Node != node) c.SeenVersion = c.Node.WorldVersion;
            }
        }
    }
}
