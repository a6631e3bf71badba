using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The cube stack: growing a piece, picking up a cube, keeping the pieces stacked, dropping the stack.</summary>
public partial class player_model
{
    /// <summary>
    /// Adds one piece cloned from <paramref name="inst_cube"/> on top of the stack, in the racer's
    /// colour, with its animation played at <paramref name="speed_anim"/>; the player hears the
    /// pick-up sound for every piece, rivals grow silently. The seat is chosen by <see cref="comp"/>,
    /// not by the child count: the root's anchor with no pieces counted, else the anchor of the
    /// root's last child.
    /// </summary>
    public void agrandir(Template inst_cube, float speed_anim)
    {
        var ctl = main_player_controler.inst!;
        if (gamer.CompareTag(Tags.Player)) ctl.audio_source[0].Play();
        var seatOwner = comp != 0 ? gamer.LastChild : gamer;
        agrandir_gamer = seatOwner;
        var seat = seatOwner.GetChild(Layout.PieceAnchor);
        var piece = gamer.Scene.Instantiate(inst_cube, seat.Position, seat.Rotation);
        piece.GetComponent<Animator>()!.Speed = speed_anim;
        piece.GetComponent<MeshRenderer>()!.GetMaterial(0).Color = gamer.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        piece.SetParent(gamer, keepWorldPosition: true);
        Character.GetComponent<Animator>()!.SetInteger("jump", 1);
        comp += 1;
    }

    /// <summary>
    /// Picks up a loose cube ("grid") touched by the racer's body or one of its pieces: one more
    /// piece, the cube's record leaves the registry, and the cube goes at the end of the frame.
    /// Rivals heading for that cube forget it only when the racer now carries enough for the wall in
    /// front of it (or is past the last wall); otherwise they keep chasing what is left of it.
    /// </summary>
    public void GridCollider(Contact col, Template inst_cube)
    {
        var cube = col.Other;
        if (!cube.CompareTag(Tags.Grid)) return;
        agrandir(inst_cube, 1.0f);
        Unregister(cube, comp);
        cube.Scene.Destroy(cube);
    }

    /// <summary>
    /// Keeps the pieces stacked: bottom to top, each piece moves to the root's anchor (the first)
    /// or to the anchor of the piece below, so every piece sees its predecessor's new place.
    /// Only positions change. Runs every frame for every racer and allocates nothing.
    /// </summary>
    public void mise_a_jour_child_emplacement()
    {
        var root = gamer;
        Node? below = null;
        for (int k = Layout.FirstPiece; k < root.ChildCount; k++)
        {
            var seat = below is null ? root.GetChild(Layout.Anchor) : below.GetChild(Layout.PieceAnchor);
            var piece = root.GetChild(k);
            var target = seat.Position;
            // A piece already in place is not written, so its body is not teleported for nothing.
            if (piece.Position != target) piece.Position = target;
            below = piece;
        }
    }

    /// <summary>
    /// Drops the whole stack: the top piece goes after <paramref name="time"/> seconds and each one
    /// below 0.05 s later. The pieces stay children until they go, and a piece already scheduled
    /// keeps its earliest time, so calling this every frame of a water fall changes nothing more.
    /// A rival also drops its target.
    /// </summary>
    public void destroy_les_charg(float time)
    {
        var scene = gamer.Scene;
        for (int k = gamer.ChildCount - 1; k >= Layout.FirstPiece; k--)
        {
            scene.Destroy(gamer.GetChild(k), time);
            time += 0.05f;
        }
        comp = 0;
        var rival = RivalByOwnRootName();
        if (rival is not null) rival.target = null;
    }

    /// <summary>
    /// A taken item leaves the registry; rivals heading for it forget it when the racer is past the
    /// last wall or <paramref name="size"/> reaches the cube count of the wall in front of it
    /// (otherwise they keep chasing what is left of it).
    /// </summary>
    private void Unregister(Node item, int size)
    {
        Bombe_inst_cube.RemoveRecordsOf(item);
        var ctl = main_player_controler.inst!;
        var walls = ctl.barrieres;
        if (niveaux >= walls.Count || size >= walls[niveaux].ChildCount)
        {
            Bombe_inst_cube.ClearRivalTargets(ctl.bots, item);
        }
    }
}
