using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>Two racers bump: the taller stack knocks the other's off.</summary>
public partial class player_model
{
    /// <summary>Strength of the shove given to the loser of a crash, applied as a force.</summary>
    private const float CrashPush = 700f;

    /// <summary>Delay before the loser's top piece goes; each piece below goes 0.05 s later.</summary>
    private const float CrashShedDelay = 0.2f;

    private const float CrashShedStep = 0.05f;

    /// <summary>Pieces the winner of a crash takes from the loser at most.</summary>
    private const int CrashSpoils = 2;

    /// <summary>
    /// Two racers bump, as reported by the root relay of this racer (<paramref name="joueur"/>).
    /// Nothing happens while this racer climbs or is in the air, or when the other node is no
    /// racer. The player hears the crash sound on any racer contact, even one that decides nothing.
    /// A racer with an empty stack neither crashes nor is crashed. Stacks are compared by the
    /// roots' child counts, leaving out pieces already scheduled to go (so a stack shed in one
    /// crash cannot pay out again in the next): against the player a rival wins ties; between two rivals the caller
    /// wins ties. The loser is shoved along the caller's forward direction and sheds its whole
    /// stack from the top (the top piece after 0.2 s, each one below 0.05 s later); the winner grows
    /// by the first two pieces shed, scores a knock, and a popup in its colour shows at its
    /// character for <paramref name="temp"/> seconds. A losing rival forgets its target.
    /// </summary>
    public void crach(Contact col, Node joueur, Template inst_cube, bool bot, Template score, float temp)
    {
        if (se_Deplacer || !is_grounded) return;
        var other = col.Other;
        if (!other.CompareTag(Tags.Player) && !other.CompareTag(Tags.Bot)) return;
        var ctl = main_player_controler.inst!;
        var bots = ctl.bots;
        player_model winner, loser;
        if (!bot)
        {
            if (joueur.CompareTag(Tags.Player)) ctl.audio_source[1].Play();
            int a = KeptChildCount(joueur);
            var rival = main_player_controler.RivalWithRoot(bots, other);
            if (rival is null) return;
            int c = KeptChildCount(rival.gamer);
            if (a < 3 || c < 3) return;
            (winner, loser) = c < a ? (this, (player_model)rival) : (rival, this);
        }
        else
        {
            var hit = main_player_controler.RivalWithRoot(bots, other);
            if (hit is null) return;
            var self = main_player_controler.RivalWithRoot(bots, joueur);
            if (self is null) return;
            int a = KeptChildCount(self.gamer);
            int c = KeptChildCount(hit.gamer);
            if (a < 3 || c < 3) return;
            (winner, loser) = a < c ? (hit, self) : (self, hit);
        }

        var lost = loser.gamer;
        lost.Body?.AddForce(joueur.Forward * CrashPush);
        var scene = lost.Scene;
        float delay = CrashShedDelay;
        int taken = 0;
        for (int idx = lost.ChildCount - 1; idx >= Layout.FirstPiece; idx--)
        {
            // A piece already on its way out (shed in an earlier crash, dropped for a climb or the
            // water) is no longer the loser's to lose: it pays nothing out a second time.
            if (lost.GetChild(idx).IsGoing) continue;
            if (taken < CrashSpoils)
            {
                winner.agrandir(inst_cube, 1f);
                taken++;
            }
            scene.Destroy(lost.GetChild(idx), delay);
            loser.mise_a_jour_child_emplacement();
            delay += CrashShedStep;
        }
        winner.nbr_kick += 1;
        loser.comp = 0;
        if (loser is bots_model lostRival) lostRival.target = null;

        var won = winner.gamer;
        var popup = scene.Instantiate(score, Paths.Character(won).Position, Quaternion.Identity);
        scene.Destroy(popup, temp);
        popup.GetComponent<MeshRenderer>()!.GetMaterial(0).Color = won.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
    }

    /// <summary>
    /// A root's child count without the pieces already scheduled to go: the anchor, the character
    /// and the pieces the racer still carries.
    /// </summary>
    private static int KeptChildCount(Node root)
    {
        int count = root.ChildCount;
        for (int k = Layout.FirstPiece; k < root.ChildCount; k++)
        {
            if (root.GetChild(k).IsGoing) count--;
        }
        return count;
    }
}
