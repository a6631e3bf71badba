using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>Rival steering and the switching-off of the stage left behind.</summary>
public partial class main_player_controler
{
    // ---- rival steering ------------------------------------------------------------------------

    /// <summary>
    /// Steers rivals 0 to <paramref name="nbr"/> − 1. A rival that may move, stands on a stage with
    /// at least two registered items and is not being flown first checks whether it is tall enough
    /// to head for the next stage; without a target it then picks one (a random registered item of
    /// its stage, or, when it carries more pieces than the player on the same stage, the player
    /// with chance 1/3) and stays put this frame; with one it turns towards it and advances. A rival
    /// on the last stage is then sent towards the end of the finish run and advances (again).
    /// Moves are direct displacements of the racer root at the rival's own speed.
    /// </summary>
    private void Move_bots(int nbr)
    {
        var slots = Bombe_inst_cube.cube_inst_classe_parts;
        float dt = Time.DeltaTime;
        for (int i = 0; i < nbr; i++)
        {
            var r = bots[i];
            if (!r.stop_my) continue;
            int k = r.niveaux;
            if (k < slots.Count && slots[k].Count >= 2 && r.is_dont_fly)
            {
                var slot = slots[k];
                r.calculer_niveaux(barrieres);
                if (r.target is null)
                {
                    Node? chosen;
                    if (gamer.comp < r.comp && gamer.niveaux == r.niveaux)
                    {
                        chosen = Rng.Range(0, 3) == 1 ? gamer.gamer : RandomItem(slot);
                    }
                    else
                    {
                        chosen = RandomItem(slot);
                    }
                    r.target = chosen;
                    // An item already gone reads as none: the rival picks again next frame.
                    if (chosen is not null) bots_gameogect.Add(chosen);
                }
                else
                {
                    r.look_at_bots();
                    Advance(r, speed_bots[i], dt);
                }
            }
            if (!r.stop_counting)
            {
                r.target = barrieres[^1];
                r.look_at_bots();
                Advance(r, speed_bots[i], dt);
            }
        }
    }

    /// <summary>The node of a random record of <paramref name="slot"/>; none when that item is gone.</summary>
    private static Node? RandomItem(List<cube_inst_consomation> slot) => slot[Rng.Range(0, slot.Count)].tr_cube;

    /// <summary>Moves the rival's root along its own facing by <paramref name="speed"/> × frame time.</summary>
    private static void Advance(bots_model r, float speed, float dt)
    {
        var root = r.gamer;
        root.Position += root.Forward * speed * dt;
    }

    /// <summary>Sets the rival count and speed row the way start-up draws them (hand-built races).</summary>
    internal void SetRivals(int count, float[] speeds)
    {
        nbrs = count;
        speed_bots = speeds;
    }

    /// <summary>One rival steering step of the frame loop, for hand-built races.</summary>
    internal void SteerRivals() => Move_bots(nbrs);

    /// <summary>
    /// Finds the lowest stage an active racer stands on (an inactive player counts as stage 0) and
    /// switches off the stage below it: its spawn point is deactivated and every item registered for
    /// it is destroyed. Run every frame, so items appearing there later go as soon as they are seen.
    /// With no spawner left active in the scene the items are left alone.
    /// </summary>
    public void verify_niveaux()
    {
        min_niveau = IsActive(gamer.gamer) ? gamer.niveaux : 0;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b.niveaux < min_niveau && IsActive(b.gamer)) min_niveau = b.niveaux;
        }
        if (min_niveau >= 1)
        {
            int below = min_niveau - 1;
            Paths.SpawnPoint(stage.GetChild(below)).SetActive(false);
            Bombe_inst_cube.inst?.checklist(below);
        }
    }

    private static bool IsActive(Node root) => Node.Alive(root) && root.ActiveInHierarchy;

    /// <summary>Clears rival targets that have no mesh renderer.</summary>
    public void fixed_target_bot_doblage_level()
    {
        for (int i = 0; i < bots.Count; i++)
        {
            var t = bots[i].target;
            if (t is not null && t.GetComponent<MeshRenderer>() is null) bots[i].target = null;
        }
    }

    /// <summary>The first rival in <paramref name="bots"/> whose racer root is <paramref name="root"/>, or none.</summary>
    internal static bots_model? RivalWithRoot(List<bots_model> bots, Node root)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].gamer == root) return bots[i];
        }
        return null;
    }
}
