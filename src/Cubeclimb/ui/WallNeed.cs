using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every stage's wall holder, beside the barrier relay: writes on the wall's face how many
/// pieces it takes to break it, and when the player runs into it short of that, has the HUD say
/// how many more are needed.
/// </summary>
/// <remarks>
/// The wall relay lets a racer through when its stack has more pieces than the wall has cubes, so
/// a wall of B cubes needs B + 1 pieces. Only the wall ahead of the player counts (the one at the
/// player's stage in the controller's barrier list): landing on the top of a wall just broken is
/// no bump. A bump that breaks the wall replaces the player's root before or after this handler
/// runs; either way the contact's root is no longer the player's current one with too few pieces,
/// so a break never reads as a shortfall.
/// </remarks>
public sealed class WallNeed : Behaviour
{
    /// <summary>The label on the wall's face; its text is rewritten only when the wall's size changes.</summary>
    public TextLabel Label = null!;

    private int _shownCubes = -1;

    /// <summary>Pieces a racer must carry to break a wall of <paramref name="wall"/>'s size.</summary>
    public static int PiecesToBreak(Node wall) => wall.ChildCount + 1;

    public override void Start() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        int cubes = Node.ChildCount;
        if (cubes == _shownCubes) return;
        _shownCubes = cubes;
        Label.Text = "Need " + DecimalText.Of(cubes + 1);
    }

    public override void OnContactBegin(Contact contact)
    {
        var ctl = main_player_controler.inst;
        if (ctl is null || !ctl.HasRacers) return;
        var player = ctl.gamer;
        if (contact.Other != player.gamer) return;
        var walls = ctl.barrieres;
        if (player.niveaux >= walls.Count || walls[player.niveaux] != Node) return;
        int need = PiecesToBreak(Node);
        if (player.comp >= need) return;
        Scene.FindObjectOfType<RaceHudPresenter>()?.ShowShortfall(need - player.comp);
    }
}
