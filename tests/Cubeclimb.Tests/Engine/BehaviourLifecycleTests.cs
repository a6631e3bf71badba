/*
 * Checks when a behaviour gets its load, start and update calls, using `Probe` components that
 * count the calls or write them to a shared journal. Each test builds a scene, runs whole frames
 * and compares the counts with what the frame order allows. Frames are numbered from 0, so
 * `StartFrame` and `Time.FrameCount` are one less than the number of frames run up to and
 * including that one.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class BehaviourLifecycleTests
{
    [Fact]
    public void Every_first_frame_call_of_a_frame_comes_before_its_frame_calls()
    {
        var journal = new List<string>();
        var game = TinyGame.Start(s =>
        {
            // Both probes write to one list, so the order between nodes shows as well as the order
            // within each.
            s.CreateNode("a").AddComponent<Probe>().Journal = journal;
            s.CreateNode("b").AddComponent<Probe>().Journal = journal;
        });

        game.Frames(2);

        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.Update", "b.Update"], journal);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("disabled")]
    [InlineData("moved under a switched-off node")]
    public void Switched_off_behaviour_gets_no_calls_and_starts_once_on_its_first_live_frame(string how)
    {
        Node parent = null!, node = null!, off = null!;
        Probe probe = null!;
        var game = TinyGame.Start(s =>
        {
            parent = s.CreateNode("parent");
            node = s.CreateNode("node", parent);
            probe = node.AddComponent<Probe>();
            off = s.CreateNode("off");
            off.SetActive(false);
        });
        // Switches the probe off or on in the way the row names, so that one sequence of steps
        // serves all four cases.
        void Set(bool on)
        {
            switch (how)
            {
                case "self": node.SetActive(on); break;
                case "parent": parent.SetActive(on); break;
                case "disabled": probe.Enabled = on; break;
                // Here the node's own flag stays on; only its place under `off` or `parent` makes
                // it inactive or active.
                default: node.SetParent(on ? parent : off); break;
            }
        }

        Set(false);
        game.Frames(5);
        Assert.Equal((0, 0), (probe.Starts, probe.Updates));

        Set(true);
        game.Frames(1);
        // Frames 0 to 4 passed while it was off, so its first live frame is number 5, with the
        // start and the first update both in it.
        Assert.Equal((1, 1, 5L), (probe.Starts, probe.Updates, probe.StartFrame));

        Set(false);
        game.Frames(3);
        Set(true);
        game.Frames(2);
        // Two more updates and no second start: being switched off again does not reset the start.
        Assert.Equal((1, 3), (probe.Starts, probe.Updates));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Behaviour_made_during_a_frame_call_loads_at_once_and_starts_next_frame(bool fromTemplate)
    {
        Probe? made = null;
        int loadsRightAfter = -1;
        var template = new Template("spawned", s =>
        {
            var n = s.CreateNode("spawned");
            n.AddComponent<Probe>();
            return n;
        });
        var game = TinyGame.Start(s =>
        {
            s.CreateNode("spawner").AddComponent<Probe>().OnUpdate = p =>
            {
                // Acts only in the second frame, so exactly one behaviour is made.
                if (Time.FrameCount != 1) return;
                made = fromTemplate
                    ? p.Scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<Probe>()
                    : p.Scene.CreateNode("added").AddComponent<Probe>();
                // Read inside the same call, before the engine can do anything more in this frame.
                loadsRightAfter = made!.Loads;
            };
        });

        game.Frames(2);
        Assert.Equal(fromTemplate ? 1 : 0, loadsRightAfter); // a clone has had its load call when Instantiate returns
        Assert.Equal((0, 0), (made!.Starts, made.Updates));

        game.Frames(1);
        // Made in frame 1 and started in frame 2; by then the plainly added component has had its
        // one load call too.
        Assert.Equal((1, 1, 1, 2L), (made.Loads, made.Starts, made.Updates, made.StartFrame));
    }

    [Fact]
    public void Behaviour_on_a_node_destroyed_this_frame_gets_its_remaining_calls_until_the_end_of_the_frame()
    {
        Probe late = null!;
        var game = TinyGame.Start(s =>
        {
            var early = s.CreateNode("early").AddComponent<Probe>();
            late = s.CreateNode("late").AddComponent<Probe>();
            // `early` updates first, so the request is made before `late` has had its turn in
            // frame 0; that update still comes, and the next two frames bring none.
            early.OnUpdate = _ => { if (Time.FrameCount == 0) late.Node.Destroy(); };
        });

        game.Frames(3);

        Assert.Equal(1, late.Updates);
    }
}
