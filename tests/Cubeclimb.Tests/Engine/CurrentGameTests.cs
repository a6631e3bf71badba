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
            Together?.SignalAndWait();
            Seen.Add(inst!.Id);
            Seen.Add(Game.Current.Scene.FindWithTag("Player")!.GetComponent<Marker>()!.Id);
        }
    }

    [Fact]
    public void Lookups_read_the_game_running_on_the_calling_thread()
    {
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
        bool otherThreadHasGame = true;
        var threads = new[]
        {
            new Thread(() => markers[0] = RunOnThisThread(1)),
            new Thread(() => markers[1] = RunOnThisThread(2)),
            new Thread(() => otherThreadHasGame = Game.HasCurrent),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal([1], markers[0].Seen);
        Assert.Equal([2], markers[1].Seen);
        Assert.False(otherThreadHasGame);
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
        a.Slot<Tally>().Count = 5;
        a.LoadSceneNow(0);
        a.Frame(TinyGame.Dt);

        Assert.Same(a.Slot<Tally>(), a.Slot<Tally>());
        Assert.Equal(5, a.Slot<Tally>().Count);
        Assert.Equal(0, b.Slot<Tally>().Count);
    }
}
