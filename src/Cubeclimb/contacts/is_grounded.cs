using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On the ground surfaces racers drive on: keeps each racer's ground flag, which the crash rule
/// needs. The latest begin or end from any surface wins, so leaving one surface clears the flag
/// even while the racer still touches another.
/// </summary>
public class is_grounded : Behaviour
{
    public override void OnContactBegin(Contact contact) => SetFlag(contact.Other, true);

    public override void OnContactEnd(Contact contact) => SetFlag(contact.Other, false);

    /// <summary>A rival is found by its root's name as its index; a name that is no rival's index changes nothing.</summary>
    private static void SetFlag(Node n, bool grounded)
    {
        if (n.CompareTag(Tags.Bot))
        {
            var rival = player_model.RivalByRootName(n);
            if (rival is not null) rival.is_grounded = grounded;
        }
        // Before the race controller has made the racers (the scene's first physics step) there is no flag to keep.
        if (n.CompareTag(Tags.Player) && main_player_controler.inst?.gamer is { } player) player.is_grounded = grounded;
    }
}
