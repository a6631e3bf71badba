using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Finish;

/// <summary>
/// The hand-built race of the cube tests (6 stages, 2 finish markers, so the last race stage is
/// index 5) with what the end of a race needs on top: the crash popup template, the placement
/// label, the finish canvas with its win panel and coins label, one finish marker behaviour and
/// the racers in colours of their own. Gravity is off, so racers stay where they are put.
/// </summary>
internal sealed class FinishRace
{
    public const int LastStage = 5;

    public static readonly Rgba PlayerColour = new(0.1f, 0.3f, 0.9f, 1f);

    public static Rgba RivalColour(int i) => new(0.2f * i, 0.8f, 0.1f, 0.6f);

    public CubeRace Race { get; private set; } = null!;
    public main_player_controler Ctl => Race.Ctl;
    public Scene Scene => Race.Scene;
    public player_model Player => Race.Player;
    public List<bots_model> Rivals => Race.Rivals;
    public List<Node> Popups { get; } = [];
    public List<(string Name, float? Score)> Analytics { get; } = [];
    public Node Panel => Ctl.canvas_finish.LastChild;
    public TextLabel Coins => Panel.LastChild.GetComponent<TextLabel>()!;
    public the_end Marker { get; private set; } = null!;
    public FinishSteps Steps { get; private set; } = null!;

    public static FinishRace Build()
    {
        var f = new FinishRace { Race = CubeRace.Build() };
        var scene = f.Scene;
        var ctl = f.Ctl;
        ctl.score = new Template("score", s =>
        {
            var pop = s.CreateNode("popup");
            pop.Add(new MeshRenderer { SharedMaterials = [new Material("popup", Rgba.White)] });
            f.Popups.Add(pop);
            return pop;
        });
        ctl.place = scene.CreateNode("place").AddComponent<TextLabel>();
        ctl.place.Text = "1e";
        ctl.canvas_finish = scene.CreateNode("finish canvas");
        var panel = scene.CreateNode("win panel", ctl.canvas_finish);
        scene.CreateNode("title", panel).AddComponent<TextLabel>();
        scene.CreateNode("coins", panel).AddComponent<TextLabel>().Text = "? coins";
        panel.SetActive(false);

        f.Marker = f.Race.Stage.GetChild(f.Race.StageCount).AddComponent<the_end>();

        f.Player.gamer.GetComponent<MeshRenderer>()!.Color = PlayerColour;
        f.Player.gamer.Body!.UseGravity = false;
        for (int i = 0; i < f.Rivals.Count; i++)
        {
            f.Rivals[i].gamer.GetComponent<MeshRenderer>()!.Color = RivalColour(i);
            f.Rivals[i].gamer.Body!.UseGravity = false;
        }
        f.Steps = scene.CreateNode("finish steps").AddComponent<FinishSteps>();
        f.Steps.Ctl = ctl;
        f.Race.Game.Analytics.Recorded += (name, score) => f.Analytics.Add((name, score));
        return f;
    }

    public void Frames(int count, float dt = CubeRace.Dt) => Race.Game.Frames(count, dt);

    public void Grow(player_model racer, int pieces) => Race.Grow(racer, pieces);

    public int CrashSounds => Race.Audio.Plays.Count(p => p.Clip == "crash");

    /// <summary>The racer's root relay reports a solid contact with <paramref name="other"/>.</summary>
    public static void Bump(player_model racer, Node other) =>
        racer.gamer.GetComponent<player_cube_inst>()!.OnContactBegin(CubeRace.Touch(racer.gamer, other));

    /// <summary>Seconds from now until <paramref name="n"/> is due to go; null when it is not scheduled.</summary>
    public double? DueIn(Node n) => n.DestroyScheduled ? n.DestroyDue - Scene.Time : null;

    /// <summary>Turns the racer root so its forward direction is <paramref name="forward"/> (on the ground).</summary>
    public static void Face(player_model racer, Vector3 forward) =>
        racer.gamer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
