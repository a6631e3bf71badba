using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class DestructionTests
{
    /// <summary>Runs frames until the node is gone; returns the number of the frame (1-based) whose end removed it.</summary>
    private static int FrameOfDestruction(Game game, Node node, int limit = 200)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            game.Frame(TinyGame.Dt);
            if (!Node.Alive(node)) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData(0f, 1)]     // end of the very frame that asked
    [InlineData(0.01f, 1)]  // less than one frame of delay
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Destroy_takes_effect_at_the_end_of_the_frame_in_which_its_delay_has_passed(float delay, int expectedFrame)
    {
        Node target = null!;
        var game = TinyGame.Start(s => target = s.CreateNode("target"));
        game.Frames(10); // the delay counts from the request, not from the scene load

        target.Destroy(delay);

        Assert.True(Node.Alive(target));
        Assert.Equal(expectedFrame, FrameOfDestruction(game, target));
    }

    [Theory]
    [InlineData(1f, 0, 0.5f, 30)]   // the later call is earlier: it wins
    [InlineData(0.5f, 0, 1f, 30)]   // the later call is later: the first stands
    [InlineData(0f, 0, 1f, 1)]
    [InlineData(1f, 0, 0f, 1)]
    [InlineData(1f, 30, 0.2f, 42)]  // asked again half-way: 0.5 s + 0.2 s beats 1 s
    [InlineData(0.6f, 30, 0.5f, 36)] // asked again half-way: 0.6 s beats 0.5 s + 0.5 s
    public void Node_scheduled_twice_is_destroyed_once_at_the_earlier_time(float firstDelay, int framesBetween, float secondDelay, int expectedFrame)
    {
        Node parent = null!, target = null!;
        var game = TinyGame.Start(s =>
        {
            parent = s.CreateNode("parent");
            target = s.CreateNode("target", parent);
            s.CreateNode("sibling", parent);
        });
        int nodes = game.Scene.NodeCount;

        target.Destroy(firstDelay);
        game.Frames(framesBetween);
        target.Destroy(secondDelay);

        Assert.Equal(expectedFrame, FrameOfDestruction(game, target) + framesBetween);
        game.Frames(70); // past the other request too
        Assert.Equal(nodes - 1, game.Scene.NodeCount);
        Assert.Equal(1, parent.ChildCount);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void Scheduled_child_stays_a_child_and_keeps_counting_until_its_destruction(float delay, int expectedFrame)
    {
        Node parent = null!, a = null!, b = null!, c = null!;
        var seen = new List<(int Count, Node Second)>();
        var game = TinyGame.Start(s =>
        {
            parent = s.CreateNode("parent");
            a = s.CreateNode("a", parent);
            b = s.CreateNode("b", parent);
            c = s.CreateNode("c", parent);
            var watcher = s.CreateNode("watcher").AddComponent<Probe>();
            watcher.OnUpdate = _ =>
            {
                if (Time.FrameCount == 0) b.Destroy(delay);
                seen.Add((parent.ChildCount, parent.GetChild(1)));
            };
        });

        game.Frames(expectedFrame + 1);

        Assert.All(seen.Take(expectedFrame), x => Assert.Equal((3, b), x));
        Assert.Equal((2, c), seen[expectedFrame]);
        Assert.Same(c, parent.LastChild);
    }

    [Fact]
    public void Destroying_a_node_destroys_its_subtree_and_every_reference_reads_as_none()
    {
        Node root = null!, child = null!, grandchild = null!;
        var game = TinyGame.Start(s =>
        {
            root = s.CreateNode("root");
            child = s.CreateNode("child", root);
            grandchild = s.CreateNode("grandchild", child);
            grandchild.AddComponent<Probe>();
        });

        root.Destroy();
        game.Frame(TinyGame.Dt);

        Assert.All([root, child, grandchild], n => Assert.False(Node.Alive(n)));
        Assert.Null(Node.OrNone(child));
        Assert.False(Node.Alive(null));
        Assert.Equal(0, game.Scene.NodeCount);
        Assert.Null(game.Scene.FindObjectOfType<Probe>());
        Assert.False(grandchild.ActiveInHierarchy);
    }

    public static TheoryData<string> WaysToDropOut => ["destroyed", "inactive", "parent inactive", "retagged"];

    [Theory]
    [MemberData(nameof(WaysToDropOut))]
    public void Lookups_skip_destroyed_and_inactive_nodes(string how)
    {
        Node holder = null!, first = null!, second = null!;
        var game = TinyGame.Start(s =>
        {
            holder = s.CreateNode("holder");
            first = s.CreateNode("first", holder);
            second = s.CreateNode("second");
            foreach (var n in new[] { first, second })
            {
                n.Tag = "Player";
                n.AddComponent<Probe>();
            }
        });
        var secondProbe = second.GetComponent<Probe>();
        Assert.Same(first, game.Scene.FindWithTag("Player"));
        Assert.Same(first.GetComponent<Probe>(), game.Scene.FindObjectOfType<Probe>()); // looked up once before the change

        switch (how)
        {
            case "destroyed":
                first.Destroy();
                Assert.Same(first, game.Scene.FindWithTag("Player")); // until the end of the frame
                game.Frame(TinyGame.Dt);
                first.Tag = "bot";
                first.Tag = "Player"; // a write to a dead node must not bring it back into the index
                Assert.DoesNotContain(first, game.Scene.FindAllWithTag("Player"));
                break;
            case "inactive": first.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            case "retagged": first.Tag = "bot"; break;
        }

        Assert.Same(second, game.Scene.FindWithTag("Player"));
        if (how != "retagged") Assert.Same(secondProbe, game.Scene.FindObjectOfType<Probe>());
        second.SetActive(false);
        Assert.Null(game.Scene.FindWithTag("Player"));
    }

    [Fact]
    public void Untagged_nodes_are_found_like_tagged_ones_live_and_in_the_order_they_took_the_tag()
    {
        Node a = null!, b = null!, c = null!, d = null!;
        var game = TinyGame.Start(s =>
        {
            a = s.CreateNode("a");
            b = s.CreateNode("b");
            b.Tag = "Player";
            c = s.CreateNode("c", b);
            d = s.CreateNode("d");
        });
        var scene = game.Scene;
        Assert.Equal([a, c, d], scene.FindAllWithTag(Node.Untagged));

        b.Tag = Node.Untagged;
        a.Destroy();
        game.Frame(TinyGame.Dt);
        c.SetActive(false);

        Assert.Equal([c, d, b], scene.FindAllWithTag(Node.Untagged));
        Assert.Same(d, scene.FindWithTag(Node.Untagged));
    }

    [Fact]
    public void A_type_lookup_lists_each_live_component_once_in_creation_order_while_clones_are_destroyed_and_recycled()
    {
        // Destroyed entries stay in a type's list until they are half of it, and a recycled clone
        // comes back as the same component objects: neither may show through a lookup.
        var template = new Template("box", s =>
        {
            var n = s.CreateNode("box");
            n.AddComponent<MeshRenderer>();
            return n;
        }) { Pooled = true };
        Scene scene = null!;
        var game = TinyGame.Start(s => scene = s);
        var live = new List<Node>();
        for (int i = 0; i < 6; i++) live.Add(scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        for (int round = 0; round < 12; round++)
        {
            scene.Destroy(live[round % 2 == 0 ? 0 : live.Count - 1]);
            live.RemoveAll(n => n.DestroyScheduled);
            game.Frame(TinyGame.Dt);
            game.Frame(TinyGame.Dt); // a physics step has passed: the clone can be handed out again
            live.Add(scene.Instantiate(template, new Vector3(round, 0f, 0f), Quaternion.Identity));
            Assert.Equal(live.Select(n => n.GetComponent<MeshRenderer>()), scene.FindObjectsOfType<MeshRenderer>());
            Assert.Same(live[0].GetComponent<MeshRenderer>(), scene.FindObjectOfType<MeshRenderer>());
        }
        Assert.True(scene.ClonesReused > 0);
    }

    [Fact]
    public void A_recycled_clone_keeps_a_child_whose_delayed_destruction_went_with_the_clone()
    {
        // The child asks to go in a second; its clone goes at once, and is handed out again in the
        // very next frame that may hand it out: the child's old request must not take the new child.
        var template = new Template("holder", s =>
        {
            var n = s.CreateNode("holder");
            n.AddComponent<MeshRenderer>();
            var child = s.CreateNode("child", n);
            child.AddComponent<MeshRenderer>();
            return n;
        }) { Pooled = true };
        Scene scene = null!;
        Node? reused = null;
        bool spawn = false;
        var game = TinyGame.Start(s =>
        {
            scene = s;
            s.CreateNode("spawner").AddComponent<Probe>().OnUpdate = p =>
            {
                if (!spawn) return;
                spawn = false;
                reused = p.Node.Scene.Instantiate(template, Vector3.One, Quaternion.Identity);
            };
        });
        var first = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Frames(3);
        scene.Destroy(first.GetChild(0), 1f);
        scene.Destroy(first);
        game.Frame(TinyGame.Dt);
        Assert.False(Node.Alive(first));
        spawn = true;
        game.Frame(TinyGame.Dt);
        Assert.Same(first, reused);
        game.Frames(90);

        Assert.True(Node.Alive(reused!.GetChild(0)), "the recycled clone lost its child to the old clone's request");
        Assert.True(scene.ClonesReused > 0);
    }

    [Fact]
    public void Hidden_scene_root_is_never_found_by_tag()
    {
        var game = TinyGame.Start(s => { });

        Assert.Null(game.Scene.FindWithTag(Node.Untagged));
        Assert.Empty(game.Scene.FindAllWithTag(Node.Untagged));
    }
}
