using System.Globalization;
using System.Text.Json;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>The race's part of each trace frame: whether it runs, the racers and the cube registry.</summary>
public static class RaceTraceFields
{
    private static readonly string[] RivalIds = ["0", "1", "2", "3", "4", "5", "6", "7"];

    /// <summary>
    /// Hooks race events onto the trace: the "track" line when a race scene of this game has laid
    /// out its track, and a "panel" line at the end of the frame in which the win panel shows. The
    /// returned action unhooks them.
    /// </summary>
    public static Action Attach(TraceWriter trace, Game game)
    {
        void OnTrackBuilt(terre_controller builder) => trace.Event("track", w => WriteTrack(w, builder));
        Node? shownPanel = null;
        void OnFrameEnded(Game g)
        {
            var panel = WinPanel(g.Scene);
            bool shown = panel is not null && panel.ActiveInHierarchy;
            if (shown && panel != shownPanel) trace.Event("panel", w => WritePanel(w, g.Scene));
            shownPanel = shown ? panel : null;
        }
        var races = RaceEvents.Of(game);
        races.TrackBuilt += OnTrackBuilt;
        game.FrameEnded += OnFrameEnded;
        return () =>
        {
            races.TrackBuilt -= OnTrackBuilt;
            game.FrameEnded -= OnFrameEnded;
        };
    }

    /// <summary>The race's win panel (the finish canvas's last child), if the scene is a race.</summary>
    private static Node? WinPanel(Scene scene)
    {
        var canvas = scene.FindObjectOfType<main_player_controler>()?.canvas_finish;
        return canvas is not null && !canvas.IsDestroyed && canvas.ChildCount > 0 ? canvas.LastChild : null;
    }

    /// <summary>
    /// What the win panel shows: the place as a number, the table's rows in order (the names as
    /// shown, without the rank) and which row is the player's, so a reader can check they agree.
    /// </summary>
    private static void WritePanel(Utf8JsonWriter w, Scene scene)
    {
        var ctl = scene.FindObjectOfType<main_player_controler>();
        if (ctl is null || !ctl.HasRacers) return;
        // Hand-built races in tests may lack the panel's widgets; a reader sees what there is.
        int place = DecimalText.Place((ctl.place2 as TextLabel)?.Text ?? "");
        if (place > 0) w.WriteNumber("place", place);
        w.WriteNumber("player_row", ctl.PlayerRow);
        w.WriteStartArray("rows");
        int racers = ctl.bots.Count + 1;
        var column = ctl.temp3 as Node;
        for (int r = 0; column is not null && r < racers && r < column.ChildCount; r++)
        {
            var text = Paths.RowName(column, r).Text;
            int cut = text.IndexOf(" - ", StringComparison.Ordinal);
            w.WriteStringValue(cut >= 0 ? text[(cut + 3)..] : text);
        }
        w.WriteEndArray();
    }

    /// <summary>Stage count (the start stage included), stages added, the wall size of each added stage and the finish markers.</summary>
    private static void WriteTrack(Utf8JsonWriter w, terre_controller builder)
    {
        var stage = builder.stage;
        int stages = stage.ChildCount - builder.nbre_end;
        w.WriteNumber("stages", stages);
        w.WriteNumber("added", builder.tot_stage);
        w.WriteStartArray("walls");
        for (int k = 1; k < stages; k++) w.WriteNumberValue(stage.GetChild(k).GetChild(Layout.WallHolder).ChildCount);
        w.WriteEndArray();
        w.WriteNumber("markers", builder.nbre_end);
    }

    public static void WriteFrame(Utf8JsonWriter w, Scene scene)
    {
        var ctl = scene.FindObjectOfType<main_player_controler>();
        w.WriteBoolean("started", ctl is not null && ctl.game_start);
        w.WriteStartArray("racers");
        if (ctl is not null && ctl.HasRacers)
        {
            WriteRacer(w, "player", ctl.gamer);
            var bots = ctl.bots;
            for (int i = 0; i < bots.Count; i++)
            {
                WriteRacer(w, i < RivalIds.Length ? RivalIds[i] : i.ToString(CultureInfo.InvariantCulture), bots[i]);
            }
        }
        w.WriteEndArray();
        int cubes = 0;
        var slots = Bombe_inst_cube.cube_inst_classe_parts;
        for (int i = 0; i < slots.Count; i++) cubes += slots[i].Count;
        w.WriteNumber("cubes", cubes);
    }

    private static void WriteRacer(Utf8JsonWriter w, string id, player_model r)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteNumber("stage", r.niveaux);
        w.WriteNumber("pieces", r.comp);
        w.WriteNumber("children", r.gamer.ChildCount);
        w.WriteNumber("coins", r.Coins);
        w.WriteNumber("kicks", r.nbr_kick);
        w.WriteBoolean("arrived", !r.stop_counting);
        // A scripted flight (a climb or the way back from the water) and the body's state: a racer
        // whose body is kinematic with no flight under way is stuck, which a trace reader can see.
        w.WriteBoolean("flying", !r.is_dont_fly);
        w.WriteBoolean("kinematic", r.gamer.Body is { IsKinematic: true });
        w.WriteBoolean("halted", !r.stop_my);
        var p = r.gamer.Position;
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("y", Math.Round(p.Y, 3));
        w.WriteNumber("z", Math.Round(p.Z, 3));
        w.WriteEndObject();
    }
}
