using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Physics;

/// <summary>
/// A small physics scene: a static floor whose top is at y = 0, boxes and triggers, every node
/// with a <see cref="Listener"/> writing into one log.
/// </summary>
internal sealed class PhysicsScene
{
    public readonly List<Heard> Log = [];

    private PhysicsScene(Action<PhysicsScene> build)
    {
        Game = TinyGame.Start(s =>
        {
            Scene = s;
            build(this);
        });
    }

    public Game Game { get; }

    public Scene Scene { get; private set; } = null!;

    public static PhysicsScene Build(Action<PhysicsScene> build) => new(build);

    /// <summary>A floor 40 × 1 × 40 with its top at y = 0.</summary>
    public static PhysicsScene WithFloor(Action<PhysicsScene> build) => new(p =>
    {
        p.Solid("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        build(p);
    });

    public Node Node(string name) => Find(name) ?? throw new InvalidOperationException(name);

    public Node? Find(string name)
    {
        foreach (var top in Scene.TopLevel)
        {
            var n = top.Find(name);
            if (n is not null) return n;
        }
        return null;
    }

    /// <summary>A listening node with a box collider and no body (static unless a body is above it).</summary>
    public Node Solid(string name, Vector3 position, Vector3? size = null, Node? parent = null, bool trigger = false)
    {
        var n = Scene.CreateNode(name, parent);
        n.Position = position;
        n.Add(new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger });
        Listen(n);
        return n;
    }

    /// <summary>A listening node with a body and a box collider.</summary>
    public Node Box(string name, Vector3 position, bool kinematic = false, Vector3? size = null, Node? parent = null)
    {
        var n = Solid(name, position, size, parent);
        n.Add(new RigidBody { IsKinematic = kinematic });
        return n;
    }

    public Node Trigger(string name, Vector3 position, Vector3 size) => Solid(name, position, size, trigger: true);

    public Listener Listen(Node n)
    {
        var l = n.GetComponent<Listener>();
        if (l is not null) return l;
        l = n.AddComponent<Listener>();
        l.Log = Log;
        return l;
    }

    public void Run(float seconds) => Game.Run(seconds);

    public void Frames(int count) => Game.Frames(count);

    public int Count(string receiver, string kind) => Log.Count(h => h.Receiver == receiver && h.Kind == kind);

    /// <summary>
    /// Every pair a receiver hears alternates begin, end, begin... starting with a begin: no double
    /// begin, no end without a begin.
    /// </summary>
    public void AssertPairsAlternate()
    {
        foreach (var pair in Log.GroupBy(h => (h.Receiver, h.Own, h.Other, Trigger: h.Kind is "enter" or "exit")))
        {
            bool open = false;
            foreach (var h in pair)
            {
                Assert.True(h.IsBegin != open, $"out of order: {h}\n{string.Join("\n", Log)}");
                open = h.IsBegin;
            }
        }
    }
}
