using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>Breaking through a wall: the spent pieces, the explosion of the old root and the new root beyond the wall.</summary>
public partial class player_model
{
    /// <summary>How far above the top spent piece the player's new root appears.</summary>
    private const float PlayerRespawnRaise = 0.3f;

    /// <summary>How far above the top spent piece a rival's new root appears.</summary>
    private const float RivalRespawnRaise = 1.1f;

    /// <summary>Coins the player earns for every wall broken, finish walls included.</summary>
    private const int CoinsPerWall = 5;

    /// <summary>Animation speed of the pieces grown again on a new root.</summary>
    private const float RegrowAnimSpeed = 10f;

    /// <summary>Explosion radius and power when the player's old root is blown apart.</summary>
    private const float PlayerBlastRadius = 5f, PlayerBlastPower = 10f;

    /// <summary>Explosion radius and power when a rival's old root is blown apart.</summary>
    private const float RivalBlastRadius = 10f, RivalBlastPower = 100f;

    /// <summary>Pieces a rival turned back by a wall is docked (until its next recount).</summary>
    private const int TurnedBackPenalty = 2;

    /// <summary>
    /// Breaks through the wall <paramref name="terre"/> touched by the racer root
    /// <paramref name="joueur"/>: the racer spends pieces, the old root is blown apart, and a fresh
    /// root cloned from <paramref name="player_origin"/> takes over beyond the wall, on top of the
    /// spent pieces, where the remaining pieces are grown again. The racer acted on is the player
    /// (<paramref name="un_bot"/> false) or the rival whose index is the old root's name.
    /// </summary>
    /// <remarks>
    /// <para>With J the old root's child count and B the cube count of the barrier at the racer's
    /// level, a break keeps J − B − 4 pieces (none when that is not positive): a wall of B cubes
    /// costs B + 2 pieces. The player breaks with J ≥ B + 2, earns 5 coins and moves the camera to
    /// the new root, which shows the stored name and no flag; a rival needs J ≥ B + 3, or it is
    /// turned back (target dropped, name struck from that barrier's list, 2 pieces docked), and its
    /// new root keeps the old name, tag, colour and flag.</para>
    /// <para>At a finish wall ("end") the level stays. A rival there keeps J / 2 − 3 pieces and
    /// counts one more finish wall; with one piece or none it stops for good, frozen and without a
    /// collider. When the player hands off at the last stage's wall, the finish markers after the
    /// first are shown, whatever the break decides.</para>
    /// <para>The old root's child count is read once: destruction takes effect later and deactivated
    /// pieces stay children, so it holds for the whole break.</para>
    /// </remarks>
    public void barrieres_collision(Node terre, Node joueur, Template player_origin, Node main_camera, bool un_bot)
    {
        var ctl = main_player_controler.inst!;
        int j = joueur.ChildCount;
        if (!un_bot)
        {
            PlayerBreak(ctl, terre, joueur, j, player_origin, main_camera);
            return;
        }
        var r = RivalByRootName(joueur) ?? (bots_model)this;
        if (terre.Name == Layout.EndName) RivalFinishBreak(ctl, r, terre, joueur, j, player_origin);
        else RivalBreak(ctl, r, terre, joueur, j, player_origin);
    }

    private static void PlayerBreak(main_player_controler ctl, Node terre, Node joueur, int j, Template player_origin, Node main_camera)
    {
        var r = ctl.gamer;
        var builder = terre_controller.inst!;
        if (builder.tot_stage - 1 == r.niveaux)
        {
            var ends = builder.the_ends;
            for (int i = 1; i < ends.Count; i++) ends[i].SetActive(true);
        }
        int b = ctl.barrieres[r.niveaux].ChildCount;
        if (j <= b + 1) return;

        var root = CloneAbove(joueur, b + 1, PlayerRespawnRaise, player_origin);
        root.Name = Layout.PlayerRootName;
        r.gamer = root;
        var label = Paths.NameLabel(root);
        label.Text = PlayerName.Shown(Game.Current.Settings);
        r.recomp += CoinsPerWall;
        DeactivateFrom(joueur, b + 2, j);
        main_camera.GetComponent<Camera_follow>()!.Player_orig = root;
        label.Color = Paths.BodyMesh(root).MaterialAt(Layout.BodyColorSlot).Color;
        Paths.Flag(root).SetActive(false);
        r.comp = 0;
        r.explosion_after_niveauxsuper(joueur, PlayerBlastRadius, PlayerBlastPower);
        for (int k = b + 2; k < j - 2; k++) r.agrandir(ctl.inst_gamer, RegrowAnimSpeed);
        if (terre.Name != Layout.EndName) r.niveaux += 1;
        Paths.FarNode(terre).SetActive(true);
    }

    private static void RivalBreak(main_player_controler ctl, bots_model r, Node terre, Node joueur, int j, Template player_origin)
    {
        var wall = ctl.barrieres[r.niveaux];
        int b = wall.ChildCount;
        if (j <= b + 2)
        {
            r.target = null;
            // One pass from the front: after a removal the walk moves on, so a duplicate that slides
            // into the freed place is not looked at.
            var names = wall.GetComponent<barrires>()!.deja_entrer;
            string name = r.gamer.Name;
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == name) names.RemoveAt(i);
            }
            r.comp -= TurnedBackPenalty;
            return;
        }

        r.niveaux += 1;
        RespawnRival(ctl, r, terre, joueur, j, player_origin, b + 1, b + 2, j - 2);
    }

    private static void RivalFinishBreak(main_player_controler ctl, bots_model r, Node terre, Node joueur, int j, Template player_origin)
    {
        // One piece or none: the rival stays where it is until the race ends.
        if (j <= 3)
        {
            r.stop_my = false;
            r.target = null;
            var old = r.gamer;
            old.Body!.IsKinematic = true;
            old.GetComponent<BoxCollider>()!.Enabled = false;
            return;
        }

        // The finish walls spend the bottom piece only and keep half the rest.
        const int secondPiece = 3;
        RespawnRival(ctl, r, terre, joueur, j, player_origin, secondPiece, secondPiece, j / 2);
        r.compteur_end += 1;
    }

    /// <summary>
    /// A rival's new root beyond the wall <paramref name="terre"/>: cloned above the old root's
    /// child <paramref name="spentTop"/>, it takes over the old root's name, tag, colour and flag;
    /// the wall's far node shows; the old root's children from <paramref name="keptFrom"/> on (the
    /// unspent pieces) are switched off and the old root is blown apart; the pieces from
    /// <paramref name="keptFrom"/> up to <paramref name="regrowTo"/> − 1 grow again on the new root.
    /// </summary>
    private static void RespawnRival(main_player_controler ctl, bots_model r, Node terre, Node joueur, int j, Template player_origin, int spentTop, int keptFrom, int regrowTo)
    {
        var root = CloneAbove(joueur, spentTop, RivalRespawnRaise, player_origin);
        var colour = joueur.GetComponent<MeshRenderer>()!.Color;
        root.GetComponent<MeshRenderer>()!.Color = colour;
        r.gamer = root;
        root.Name = joueur.Name;
        Paths.FarNode(terre).SetActive(true);
        DeactivateFrom(joueur, keptFrom, j);
        DressAsRival(r, root, joueur, colour);
        r.comp = 0;
        r.explosion_after_niveauxsuper(joueur, RivalBlastRadius, RivalBlastPower);
        for (int k = keptFrom; k < regrowTo; k++) r.agrandir(ctl.inst_gamer, RegrowAnimSpeed);
    }

    /// <summary>Clones the racer-root template, unturned, <paramref name="raise"/> above child <paramref name="child"/> of the old root.</summary>
    private static Node CloneAbove(Node joueur, int child, float raise, Template player_origin)
    {
        var at = joueur.GetChild(child).Position;
        at.Y += raise;
        return joueur.Scene.Instantiate(player_origin, at, Quaternion.Identity);
    }

    /// <summary>Deactivates the old root's children from <paramref name="from"/> up to <paramref name="count"/> − 1: the unspent pieces.</summary>
    private static void DeactivateFrom(Node joueur, int from, int count)
    {
        for (int k = from; k < count; k++) joueur.GetChild(k).SetActive(false);
    }

    /// <summary>
    /// A rival's new root takes over the old one's tag, its colour on the body and the name label,
    /// its flag picture and its name; the rival forgets its target.
    /// </summary>
    private static void DressAsRival(bots_model r, Node root, Node joueur, Rgba colour)
    {
        root.Tag = joueur.Tag;
        r.target = null;
        var body = Paths.BodyMesh(root);
        body.GetMaterial(Layout.BodyColorSlot).Color = colour;
        var label = Paths.NameLabel(root);
        label.Color = body.MaterialAt(Layout.BodyColorSlot).Color;
        Paths.FlagImage(root).Picture = Paths.FlagImage(joueur).Picture;
        label.Text = Paths.NameLabel(joueur).Text;
    }


    /// <summary>Shrink of the pieces that fly apart.</summary>
    private const float BlastShrink = 15f;

    /// <summary>How far below the centre the push is taken from, which lifts the pieces.</summary>
    private const float BlastUpwards = 3.0f;

    /// <summary>Seconds the blown pieces and the old root linger.</summary>
    private const float BlastLinger = 1f;

    /// <summary>
    /// Blows the old racer root <paramref name="joueur"/> apart: its character goes at the end of the
    /// frame; every child but the last that has a collider shrinks to a fifteenth, is released from
    /// its freeze and, if it has a body, gets an explosion push (a force, from 3 below the root, fading
    /// to nothing at <paramref name="radius"/>); those pieces and the root go a second later.
    /// </summary>
    public void explosion_after_niveauxsuper(Node joueur, float radius, float power)
    {
        var scene = joueur.Scene;
        int j = joueur.ChildCount;
        scene.Destroy(Paths.Character(joueur));
        var blown = _blown;
        blown.Clear();
        for (int k = 0; k <= j - 2; k++)
        {
            var child = joueur.GetChild(k);
            var collider = child.GetComponent<Collider>();
            if (collider is null) continue;
            blown.Add(collider);
            child.LocalScale /= BlastShrink;
            if (child.Body is { } body) body.Constraints = RigidbodyConstraints.None;
        }
        var centre = joueur.Position;
        foreach (var collider in blown)
        {
            var piece = collider.Node;
            piece.Body?.AddExplosionForce(power, centre, radius, BlastUpwards);
            scene.Destroy(piece, BlastLinger);
            scene.Destroy(piece.Parent, BlastLinger);
        }
        blown.Clear();
    }

    /// <summary>The pieces of the explosion being set off (kept, so that a break allocates no list).</summary>
    private readonly List<Collider> _blown = new(64);

    /// <summary>Kept for the finish walls; it does nothing.</summary>
    public void end_collision(bool un_bot, bool do_somthing_rot) { }
}
