using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Keeps what a race leaves for the player: from GO, every racer's stage over time (the win
/// panel's chart) and the player's race time, the frame time from GO until the player reaches the
/// last stage; and when the win panel shows, the race's coins, place and time go into the stored
/// <see cref="PlayerRecords"/>, once.
/// </summary>
/// <remarks>
/// It sits on the race controller's node, after the controller, so it sees each frame's race as
/// the controller left it, before the race screen does. It only reads the race (the controller's
/// racer records, its standings and its win panel) and draws no random numbers. Racers are in the
/// controller's order: the player first, then the rivals.
/// </remarks>
public sealed class RaceResults : Behaviour
{
    /// <summary>The scene's race results, looked up on every read.</summary>
    public static RaceResults? inst => Game.Current.Scene.FindObjectOfType<RaceResults>();

    /// <summary>The stages of the race so far; null until GO.</summary>
    public StageHistory? History { get; private set; }

    /// <summary>Each racer's colour (its root's own material, made opaque), player first; empty until GO.</summary>
    public Rgba[] Colours { get; private set; } = [];

    /// <summary>Seconds of frame time from GO: growing while the player races, the player's race time once arrived.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The player has reached the last stage: <see cref="Elapsed"/> and <see cref="History"/> are final.</summary>
    public bool Arrived { get; private set; }

    /// <summary>The finish is in the stored records (the win panel has shown).</summary>
    public bool Stored { get; private set; }

    /// <summary>The race time in whole milliseconds.</summary>
    public int Millis => RaceTime.Millis(Elapsed);

    public override void Update()
    {
        var ctl = main_player_controler.inst;
        if (ctl is null || !ctl.HasRacers || Stored) return;
        if (History is null)
        {
            if (!ctl.game_start)
            {
                Prepare(ctl);
                return;
            }
            Begin(ctl);
        }
        else if (!Arrived)
        {
            Elapsed += Time.DeltaTime;
        }
        var history = History!;
        if (!Arrived)
        {
            Span<int> stages = stackalloc int[history.Racers];
            Read(ctl, stages);
            while (history.NextTime <= Elapsed) history.Add(stages);
            if (!ctl.gamer.stop_counting)
            {
                history.End(Elapsed, stages);
                Arrived = true;
            }
        }
        if (ctl.WinPanelShown) Store(ctl);
    }

    // Made before GO, while the countdown runs, so the race's first frame builds nothing.
    private StageHistory? _history;
    private Rgba[] _colours = [];

    private void Prepare(main_player_controler ctl)
    {
        int racers = ctl.bots.Count + 1;
        if (_history is null) PlayerRecords.Prepare();
        if (_history is null || _history.Racers != racers) _history = new StageHistory(racers);
        if (_colours.Length != racers) _colours = new Rgba[racers];
    }

    private void Begin(main_player_controler ctl)
    {
        int racers = ctl.bots.Count + 1;
        Prepare(ctl);
        History = _history;
        Colours = _colours;
        for (int r = 0; r < racers; r++)
        {
            var root = Racer(ctl, r).gamer;
            var colour = root.GetComponent<MeshRenderer>()?.Color ?? Rgba.White;
            Colours[r] = colour with { A = 1f };
        }
    }

    /// <summary>Racer <paramref name="r"/> in the controller's order: the player, then the rivals.</summary>
    private static player_model Racer(main_player_controler ctl, int r) => r == 0 ? ctl.gamer : ctl.bots[r - 1];

    private static void Read(main_player_controler ctl, Span<int> stages)
    {
        for (int r = 0; r < stages.Length; r++) stages[r] = Racer(ctl, r).niveaux;
    }

    /// <summary>
    /// The finish goes into the records: the coins the panel shows, the player's place in the
    /// standings (they stop once the player arrives) and the race time. A panel shown before the
    /// player arrived (none of the race's rules does that) closes the history where it stands.
    /// </summary>
    private void Store(main_player_controler ctl)
    {
        Stored = true;
        if (!Arrived)
        {
            var history = History!;
            Span<int> stages = stackalloc int[history.Racers];
            Read(ctl, stages);
            history.End(Elapsed, stages);
            Arrived = true;
        }
        PlayerRecords.AddFinish(Game.Current.Settings, ctl.gamer.Coins, ctl.PlayerRow + 1, Millis);
    }
}
