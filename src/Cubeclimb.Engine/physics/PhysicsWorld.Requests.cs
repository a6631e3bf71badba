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
    /// <remarks>
    /// Jitter2 lists its awake bodies in an order of its own making: it follows how islands woke,
    /// merged and split, which in turn follows the order its broad phase finds new pairs in, and that
    /// hangs on the process's hash seed. The order matters when one moved body sits under another's
    /// node: whichever is written last decides where the lower one ends (at its own pose, or carried
    /// off it by the upper one). So the poses go back in an order of the engine's: upper bodies
    /// first, then by creation, and every body that moved ends at its own pose in any process.
    /// </remarks>
    private void WriteBack()
    {
        // Only awake bodies can have moved; sleeping ones and static carriers are not looked at.
        var active = World.RigidBodies.Active;
        if (_writeOrder.Length < active.Length) Array.Resize(ref _writeOrder, active.Length);
        int count = 0;
        for (int i = 0; i < active.Length; i++)
        {
            var j = active[i];
            if (j.Tag is not BodyState b) continue;
            Vector3 pos = j.Position;
            Quaternion rot = j.Orientation;
            // A body the step left where it was cannot have entered or left a trigger.
            if (pos == b.SyncedPosition && rot == b.SyncedRotation) continue;
            Touch(b);
            _writeOrder[count++] = new WriteEntry(((long)Depth(b.Node) << 32) | (uint)b.Order, i);
        }
        var moved = _writeOrder.AsSpan(0, count);
        SortByWriteOrder(moved);
        for (int i = 0; i < moved.Length; i++)
        {
            // Writing poses changes nodes only: the awake bodies stay where they are in the list.
            var j = active[moved[i].At];
            var b = (BodyState)j.Tag!;
            Vector3 pos = j.Position;
            Quaternion rot = j.Orientation;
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

    /// <summary>
    /// A body the step moved: its write-back key (depth in the node tree, then creation order) and
    /// its place in Jitter2's list of awake bodies. Plain values, so sorting them moves no references.
    /// </summary>
    private readonly record struct WriteEntry(long Key, int At);

    // The write-back's moved bodies, each beside its key, so the sort compares keys that lie together.
    private WriteEntry[] _writeOrder = new WriteEntry[16];

    /// <summary>The write-back's order for a large batch, made with the type's other statics, not at the first large batch.</summary>
    private static readonly Comparison<WriteEntry> ByWriteOrder = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// Puts the moved bodies in write order (no two share a key). A step moves a few dozen at most
    /// as a rule; so few, and even a few hundred, sort fastest in place by insertion, the keys
    /// side by side. A larger batch goes to the library's sort.
    /// </summary>
    private static void SortByWriteOrder(Span<WriteEntry> moved)
    {
        if (moved.Length > 256)
        {
            moved.Sort(ByWriteOrder);
            return;
        }
        for (int i = 1; i < moved.Length; i++)
        {
            var entry = moved[i];
            int k = i - 1;
            while (k >= 0 && moved[k].Key > entry.Key)
            {
                moved[k + 1] = moved[k];
                k--;
            }
            moved[k + 1] = entry;
        }
    }

    /// <summary>How many nodes lie above <paramref name="node"/>: a body's node lies deeper than any body above it.</summary>
    private static int Depth(Node node)
    {
        int depth = 0;
        for (var n = node.ParentNode; n is not null; n = n.ParentNode) depth++;
        return depth;
    }
}
