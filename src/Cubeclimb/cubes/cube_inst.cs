using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every stack piece: a loose cube touched by the piece is picked up by the piece's racer, just
/// as if the racer's body had touched it, so a tall stack collects with all of its pieces.
/// </summary>
/// <remarks>
/// A piece is its own body, so its contacts reach this behaviour and not the racer root's relay.
/// The racer is found through the piece's parent: the player's root, or the first rival whose root
/// it is. A piece with no parent, or under anything else, does nothing.
/// </remarks>
public class cube_inst : Behaviour
{
    /// <summary>It keeps nothing of its own, so recycled pieces can carry it.</summary>
    protected override bool Reusable => true;

    public override void OnContactBegin(Contact contact)
    {
        if (!contact.Other.CompareTag(Tags.Grid)) return;
        var p = Node.Parent;
        if (p is null) return;
        var ctl = main_player_controler.inst!;
        if (p == ctl.gamer.gamer)
        {
            ctl.gamer.GridCollider(contact, ctl.inst_gamer);
            return;
        }
        if (!p.CompareTag(Tags.Bot)) return;
        main_player_controler.RivalWithRoot(ctl.bots, p)?.GridCollider(contact, ctl.inst_gamer);
    }
}
