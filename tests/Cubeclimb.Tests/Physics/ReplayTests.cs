/*
 * Checks that a physics run is fixed by its seed and scene: a pile of forty boxes is simulated
 * twice and must give the same final poses and the same callback log. Two of the boxes change the
 * simulation from inside their contact callbacks, so the order of callbacks feeds back into the
 * motion and a swapped pair can show in the poses too.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Physics;

public sealed class ReplayTests
{
    /// <summary>A tumbling pile of boxes with handlers that switch and push, from one seed.</summary>
    private static (List<string> Poses, List<Heard> Log) Run(int seed)
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            var rng = new Rng(seed);
            for (int i = 0; i < 40; i++)
            {
                var at = new Vector3(rng.Range(-2f, 2f), 1f + i * 0.6f, rng.Range(-2f, 2f));
                var box = s.Box("b" + i, at, size: new Vector3(rng.Range(0.5f, 1.2f), 0.6f, rng.Range(0.5f, 1.2f)));
                box.Rotation = MathX.Euler(rng.Range(0f, 90f), rng.Range(0f, 90f), 0f);
            }
            s.Listen(s.Node("b7")).React = (l, h) =>
            {
                if (h.Kind != "begin") return;
                l.Node.Body!.IsKinematic = !l.Node.Body.IsKinematic;
            };
            s.Listen(s.Node("b3")).React = (l, h) =>
            {
                if (h.Kind == "begin") l.Node.Body!.AddExplosionForce(400f, l.Node.Position - Vector3.UnitY, 3f, 0.5f);
            };
        });
        p.Run(4f);
        var poses = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var n = p.Node("b" + i);
            // The R format gives text that parses back to the same float, so a drift in the last
            // bit already changes the string.
            poses.Add($"{n.Position.X:R} {n.Position.Y:R} {n.Position.Z:R} {n.Rotation.X:R} {n.Rotation.Y:R} {n.Rotation.Z:R} {n.Rotation.W:R}");
        }
        return (poses, p.Log);
    }

    [Fact]
    public void SameSceneAndInputs_ReplayBitForBit_WhateverWasSimulatedBefore()
    {
        var first = Run(5);
        // Another world in between shifts Jitter2's process-wide ids, as a different process would.
        PhysicsScene.WithFloor(s => s.Box("other", Vector3.One)).Run(0.5f);
        var second = Run(5);

        Assert.Equal(first.Poses, second.Poses);
        // Heard is a record and compares by value, frame number included, so a callback that comes
        // one frame later fails here.
        Assert.Equal(first.Log, second.Log);
        Assert.True(first.Log.Count > 40);
    }
}
