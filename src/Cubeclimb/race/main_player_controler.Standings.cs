using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The standings: ranking, placement labels, both tables, the leader marker and the last-stage cue.</summary>
public partial class main_player_controler
{
    // ---- standings ---------------------------------------------------------------------------

    /// <summary>
    /// One standings pass: racers who reached the last stage first, in the order they arrived;
    /// the others by stage, then by stack within a stage. The player's place is the player's own
    /// row, so the placement labels and both tables always agree; the leader marker and the
    /// last-stage cue follow.
    /// </summary>
    public void tri_emplacements() => tri_emplacements(terre_controller.inst!);

    /// <summary>One standings pass on the track of <paramref name="builder"/> (the frame has looked it up already).</summary>
    private void tri_emplacements(terre_controller builder)
    {
        // The pass reads nothing but what the standings key below holds and writes nothing that
        // anything else writes: when the key is the one the last pass saw, that pass's rows,
        // labels, markers and cue are still the right ones and the pass has nothing to do.
        if (!StandingsInputsChanged(builder)) return;

        // 1. Every rival in list order, then the player.
        var list = _ranking;
        list.Clear();
        for (int i = 0; i < bots.Count; i++) list.Add(bots[i]);
        list.Add(gamer);
        int n = list.Count;

        // 2. By stage, higher first; 3. by stack within a stage. Swaps in place, as the keys are
        // read. The keys are those of my_emplacement (comp, niveaux), read straight from the
        // records so that the pass, which runs every frame, builds no lists.
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (list[i].niveaux < list[j].niveaux) (list[i], list[j]) = (list[j], list[i]);
            }
        }
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (list[i].comp < list[j].comp && list[i].niveaux <= list[j].niveaux) (list[i], list[j]) = (list[j], list[i]);
            }
        }

        // Arrivals: a racer on the last stage is done and keeps the rank it arrived with; those
        // who arrive in the same pass keep the order the sorts gave them.
        int lastIndex = stage.ChildCount - builder.nbre_end - 1;
        for (int i = 0; i < n; i++)
        {
            var x = list[i];
            if ((x.niveaux >= lastIndex || !x.stop_counting) && !ListSearch.HoldsSame(_arrivals, x)) _arrivals.Add(x);
        }
        if (_arrivals.Count > 0)
        {
            var rest = _unfinished;
            rest.Clear();
            for (int i = 0; i < n; i++)
            {
                if (!ListSearch.HoldsSame(_arrivals, list[i])) rest.Add(list[i]);
            }
            list.Clear();
            list.AddRange(_arrivals);
            list.AddRange(rest);
            rest.Clear();
        }

        // 4. The last-stage cue, once the leader stands on the last real stage. The last stage has
        // no platform of its own (its racers run on over the finish run), so the cue is moved out
        // from under the switched-off platform onto the stage itself, where it can be seen.
        var lastStage = stage.GetChild(lastIndex);
        var lastPlatform = Paths.Platform(lastStage);
        _lastStageCue ??= Paths.FloorArea(lastStage).GetChild(Layout.LastStageCue);
        int number = Paths.StageNumber(lastStage);
        if (list[0].niveaux == number - 1 && !the_end && !_lastStageCue.ActiveSelf)
        {
            if (!lastPlatform.ActiveInHierarchy) _lastStageCue.SetParent(lastStage, keepWorldPosition: true);
            _lastStageCue.SetActive(true);
        }

        // 5. The leader marker: on the first racer, or on the player while the player was shown
        // first; every other racer's is hidden. Each marker is set once, to where it ends up, so a
        // leader who stays in front keeps a marker that is never switched off and on again (each
        // switch is a change of the scene's shape that the engine has to look at).
        int p = DecimalText.Place(place.Text);
        var leader = p > 1 ? list[0] : gamer;
        for (int i = 0; i < bots.Count; i++) bots[i].LeaderMarker.SetActive(ReferenceEquals(bots[i], leader));
        gamer.LeaderMarker.SetActive(ReferenceEquals(gamer, leader));

        // 6. The rows. The player's row is the player's own racer, whatever the names say.
        for (int r = 0; r < n; r++)
        {
            var x = list[r];
            string name = x.NameLabel.Text;
            string text = RowText(r, name);
            var name1 = _names1.Row(temp, r);
            var name2 = _names2.Row(temp3, r);
            if (x == gamer)
            {
                PlayerRow = r;
                string placeText = Place(r + 1);
                if (place.Text != placeText) place.Text = placeText;
                if (place2.Text != placeText) place2.Text = placeText;
                SetRow(name1, 41f, true, text);
                SetRow(name2, 41f, true, text);
            }
            else
            {
                SetRow(name1, 34f, false, text);
                SetRow(name2, 41f, true, text);
            }
            // Both tables show every racer's knock-outs; the player's row in table 2 too, so the
            // win panel never shows a count left over from another racer.
            _kicks1.Row(temp2, r).Text = Number(x.nbr_kick);
            _kicks2.Row(temp4, r).Text = Number(x.nbr_kick);
        }
        list.Clear();
    }

    /// <summary>
    /// Compares what the standings are made of with what the last pass was made of, and keeps it:
    /// per racer, in list order, the racer, its root (a racer re-spawns on a new one), stage,
    /// stack, whether it still races, its knock-outs, its name and its leader marker; and the
    /// race's end flag, the stage count, whether the last stage's platform stands and the place
    /// shown (the leader marker follows it).
    /// </summary>
    private bool StandingsInputsChanged(terre_controller builder)
    {
        int n = bots.Count + 1;
        bool changed = n != _standingsCount;
        if (changed)
        {
            _standingsCount = n;
            if (_standingsKeys.Length < n) _standingsKeys = new StandingsKey[n];
        }
        var keys = _standingsKeys;
        for (int i = 0; i < n; i++)
        {
            var x = i < bots.Count ? bots[i] : gamer;
            var root = x.gamer;
            var key = new StandingsKey(x, root, root.Life, x.niveaux, x.comp, x.stop_counting, x.nbr_kick, x.NameLabel.Text, x.LeaderMarker);
            if (keys[i] == key) continue;
            keys[i] = key;
            changed = true;
        }
        int stages = stage.ChildCount, ends = builder.nbre_end;
        int lastIndex = stages - ends - 1;
        bool lastPlatform = lastIndex >= 0 && lastIndex < stages && Paths.Platform(stage.GetChild(lastIndex)).ActiveInHierarchy;
        var race = (the_end, stages, ends, lastPlatform, place.Text);
        if (race != _standingsRace)
        {
            _standingsRace = race;
            changed = true;
        }
        return changed;
    }

    private readonly record struct StandingsKey(player_model? Racer, Node? Root, int Life, int Stage, int Pieces, bool Racing, int Kicks, string? Name, Node? Marker);

    /// <summary>The key of each racer as the last pass saw it, in list order; <see cref="_standingsCount"/> of them are in use.</summary>
    private StandingsKey[] _standingsKeys = new StandingsKey[MostRacers];

    private int _standingsCount = -1;

    private (bool End, int Stages, int Ends, bool LastPlatform, string? Place) _standingsRace;

    /// <summary>Racers who reached the last stage, in the order they arrived.</summary>
    private readonly List<player_model> _arrivals = new(MostRacers);

    private readonly List<player_model> _unfinished = new(MostRacers);

    /// <summary>The player and four rivals at most.</summary>
    private const int MostRacers = 8;

    private Node? _lastStageCue;

    /// <summary>The player's row in the standings (0 for first), as the last pass wrote it; −1 before any pass.</summary>
    internal int PlayerRow { get; private set; } = -1;

    private readonly List<player_model> _ranking = new(MostRacers);


    // The labels of the four standings columns (names and knock-outs, on the HUD and on the win
    // panel), found once per row: the tables are built with the scene and keep their rows.
    private readonly RowLabels _names1 = new(kicks: false), _names2 = new(kicks: false);
    private readonly RowLabels _kicks1 = new(kicks: true), _kicks2 = new(kicks: true);

    /// <summary>The row labels of one standings column, found on first use (see <see cref="Paths.RowName"/> and <see cref="Paths.RowKicks"/>).</summary>
    private sealed class RowLabels(bool kicks)
    {
        private Node? _column;
        private readonly TextLabel?[] _rows = new TextLabel?[MostRacers];

        /// <summary>Row <paramref name="row"/>'s label in <paramref name="column"/>; a column other than the last one asked about is looked at afresh.</summary>
        public TextLabel Row(Node column, int row)
        {
            if (!ReferenceEquals(column, _column))
            {
                Array.Clear(_rows);
                _column = column;
            }
            if (row >= _rows.Length) return Find(column, row);
            return _rows[row] ??= Find(column, row);
        }

        private TextLabel Find(Node column, int row) => kicks ? Paths.RowKicks(column, row) : Paths.RowName(column, row);
    }

    /// <summary>Writes a row's look and its text.</summary>
    private static void SetRow(TextLabel label, float fontSize, bool outline, string text)
    {
        label.FontSize = fontSize;
        label.Outline.Enabled = outline;
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    /// <summary>
    /// The text "rank - name" of row <paramref name="row"/>, made once per name and rank in a race:
    /// the standings change often, and each change would build the rows' texts again.
    /// </summary>
    private string RowText(int row, string name)
    {
        if (!_rowTexts.TryGetValue(name, out var texts)) _rowTexts[name] = texts = new string?[MostRacers];
        if (row >= texts.Length) return Number(row + 1) + " - " + name;
        return texts[row] ??= Number(row + 1) + " - " + name;
    }

    private readonly Dictionary<string, string?[]> _rowTexts = new(MostRacers, StringComparer.Ordinal);

    /// <summary>
    /// Every row text the race can show, made when the racers are named: a racer keeps its name
    /// through its breaks, so the standings then only look texts up.
    /// </summary>
    private void MakeRowTexts()
    {
        int n = bots.Count + 1;
        for (int r = 0; r < n; r++)
        {
            RowText(r, Paths.NameLabel(gamer.gamer).Text);
            for (int i = 0; i < bots.Count; i++) RowText(r, Paths.NameLabel(bots[i].gamer).Text);
        }
    }

    private static readonly string[] Places = [.. Enumerable.Range(0, 10).Select(i => DecimalText.Of(i) + "e")];

    private static string Number(int n) => DecimalText.Of(n);

    private static string Place(int n) => n >= 0 && n < Places.Length ? Places[n] : Number(n) + "e";
}
