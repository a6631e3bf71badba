/*
 * Checks that static lookups through `Game.Current` reach the game running on the calling thread,
 * and that scenes and games keep their own components and slots apart. `Marker` does the lookups
 * from inside `Update`, by type and by tag, and records the ids it finds. Two threads run one game
 * each in lockstep, so a current game shared between threads would put a foreign id in `Seen`.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class CurrentGameTests
{
    /// <summary>Stands for the game's singletons: its instance is looked up on every read.</summary>
    public sealed class Marker : Behaviour
    {
        public static Marker? inst => Game.Current.Scene.FindObjectOfType<Marker>();

        public int Id;
        public readonly HashSet<int> Seen = [];

        /// <summary>Both games are inside their frame before either reads.</summary>
        public Barrier? Together;

        public override void Update()
        {
            // Waits for the other thread's marker to arrive, so both games are in mid-frame when
            // the two lookups below run.
            Together?.SignalAndWait();
            Seen.Add(inst!.Id);
            Seen.Add(Game.Current.Scene.FindWithTag("Player")!.GetComponent<Marker>()!.Id);
        }
    }

    [Fact]
    public void Lookups_read_the_game_running_on_the_calling_thread()
    {
        // Both threads must run the same number of frames, because each update waits for a partner
        // at the barrier.
        const int frames = 20;
        using var lockstep = new Barrier(2);
        Marker RunOnThisThread(int id)
        {
            Marker marker = null!;
            var game = TinyGame.Start(s =>
            {
                var n = s.CreateNode("racer");
                n.Tag = "Player";
                marker = n.AddComponent<Marker>();
                marker.Id = id;
                marker.Together = lockstep;
            });
            for (int i = 0; i < frames; i++) game.Frame(TinyGame.Dt);
            return marker;
        }

        var markers = new Marker[2];
        // Starts as true so that the assertion passes only if the third thread really ran and
        // found no game.
        bool otherThreadHasGame = true;
        var threads = new[]
        {
            new Thread(() => markers[0] = RunOnThisThread(1)),
            new Thread(() => markers[1] = RunOnThisThread(2)),
            new Thread(() => otherThreadHasGame = Game.HasCurrent),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Twenty frames of two lookups each leave a single id in the set, so no read ever met the
        // other game.
        Assert.Equal([1], markers[0].Seen);
        Assert.Equal([2], markers[1].Seen);
        Assert.False(otherThreadHasGame);
    }

    [Fact]
    public void Scenes_taking_turns_on_one_thread_each_find_their_own_components()
    {
        // The scenes list their types in different orders, and one has no marker at all: a lookup
        // must never answer with what another scene found last.
        Marker a = null!, b = null!;
        var first = TinyGame.Start(s => { a = s.CreateNode("a").AddComponent<Marker>(); s.CreateNode("light").AddComponent<MeshRenderer>(); });
        var second = TinyGame.Start(s => { s.CreateNode("light").AddComponent<MeshRenderer>(); b = s.CreateNode("b").AddComponent<Marker>(); });
        var none = TinyGame.Start(s => s.CreateNode("light").AddComponent<MeshRenderer>());
        for (int turn = 0; turn < 3; turn++)
        {
            Assert.Same(a, first.Scene.FindObjectOfType<Marker>());
            Assert.Same(b, second.Scene.FindObjectOfType<Marker>());
            Assert.Null(none.Scene.FindObjectOfType<Marker>());
            Assert.Same(b, second.Scene.FindObjectOfType<Marker>());
        }
        // The reload runs the scene callback again, which overwrites `a`; the old marker is kept
        // here for comparison.
        var before = a;
        first.LoadSceneNow(0);
        Assert.NotSame(before, a);
        Assert.Same(a, first.Scene.FindObjectOfType<Marker>()); // the reloaded scene's own
    }

    private sealed class Tally
    {
        public int Count;
    }

    [Fact]
    public void A_games_slot_is_its_own_and_outlives_its_scenes()
    {
        var a = TinyGame.Start(_ => { });
        var b = TinyGame.Start(_ => { });
        // The slot is created on first use, and the reload and frame that follow must not replace
        // it.
        a.Slot<Tally>().Count = 5;
        a.LoadSceneNow(0);
        a.Frame(TinyGame.Dt);

        Assert.Same(a.Slot<Tally>(), a.Slot<Tally>());
        Assert.Equal(5, a.Slot<Tally>().Count);
        // The second game's tally is untouched by the 5 written to the first.
        Assert.Equal(0, b.Slot<Tally>().Count);
    }
}
