using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Lays out the track when the race scene loads: four to seven stages cloned behind the start
/// stage, each entered through a wall of cubes, then a ladder of finish markers; and picks the
/// race's colour set, advancing the stored index by one each race.
/// </summary>
public class terre_controller : Behaviour
{
    /// <summary>The scene's track builder, looked up on every read.</summary>
    public static terre_controller? inst => Game.Current.Scene.FindObjectOfType<terre_controller>();

    public Material mat_obstacle = null!;
    public Material mat_plan = null!;
    public Material mat_plan_2 = null!;
    public Rgba[] color_obstacle = [];
    public Texture[] texture_plans = [];
    public Rgba[] color_plans_2 = [];
    public int tot_stage;
    public Node stage = null!;
    public Template terre_prefab = null!;
    public Template cube_barrieres_prefab = null!;
    public List<terre_model> terres = [];
    public List<Node> the_ends = [];
    public Template prefab_the_end = null!;
    public int nbre_end;
    public int re;

    public override void OnLoad()
    {
        nbre_end = 20;
        tot_stage = Game.Current.Rng.Range(4, 8);
        Game.Current.Log.Write(tot_stage.ToString(CultureInfo.InvariantCulture));
        initialiser_terre(tot_stage);
        RaceEvents.Of(Game.Current).OnTrackBuilt(this);
    }

    public void initialiser_terre(int level_much)
    {
        var settings = Game.Current.Settings;
        int c = settings.GetInt(SettingKeys.Color);
        // The game only ever stores 0, 1 or 2; a hand-edited value outside the sets starts over at 0
        // instead of stopping the race from loading.
        if (c < 0 || c >= color_obstacle.Length || c >= texture_plans.Length || c >= color_plans_2.Length) c = 0;
        mat_obstacle.Color = color_obstacle[c];
        mat_plan.MainTexture = texture_plans[c];
        mat_plan_2.Color = color_plans_2[c];
        int stored = settings.GetInt(SettingKeys.Color);
        if (stored != c) stored = c; // only an out-of-range value differs: it advances like set 0
        settings.SetInt(SettingKeys.Color, stored <= 1 ? stored + 1 : 0);
        terres = [];
        for (int count = 0; count < level_much; count++)
        {
            var p = stage.LastChild.GetChild(Layout.Platform).LastChild.Position;
            var clone = Scene.Instantiate(terre_prefab, p, Quaternion.Identity);
            var model = new terre_model(clone, cube_barrieres_prefab, stage);
            terres.Add(model);
            if (count == level_much - 1) clone.GetChild(Layout.Platform).SetActive(false);
        }
        the_end(nbre_end);
    }

    /// <summary>Lays <paramref name="nbre"/> finish markers behind the last stage, each closed by a wall named "end".</summary>
    public void the_end(int nbre)
    {
        the_ends = [];
        var basis = stage.LastChild.GetChild(Layout.WallHolder);
        var colours = main_player_controler.inst!.coleur_bots;
        for (int i = 0; i < nbre; i++)
        {
            var p = basis.LastChild.GetChild(Layout.WallAnchor).Position;
            var marker = Scene.Instantiate(prefab_the_end, new Vector3(p.X - 0.29f, p.Y - 0.655f, p.Z + 0.68f), MathX.Euler(90f, 0f, 0f));
            the_ends.Add(marker);
            marker.SetParent(stage, keepWorldPosition: true);
            Paths.ItemLabel(marker).Text = (re + 5).ToString(CultureInfo.InvariantCulture);
            re = re + 5;
            var e = marker.LastChild;
            e.Name = Layout.EndName;
            var cube = Scene.Instantiate(cube_barrieres_prefab, e.LastChild.GetChild(Layout.WallAnchor).Position, Quaternion.Identity);
            cube.SetParent(e, keepWorldPosition: true);
            basis = e;
            marker.GetComponent<MeshRenderer>()!.Color = colours[Game.Current.Rng.Range(0, colours.Length)];
        }
    }
}
