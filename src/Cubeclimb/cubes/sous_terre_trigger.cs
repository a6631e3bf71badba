using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On the catch body below the track: a loose cube that falls off and reaches it leaves the
/// registry, stops being any rival's target and is destroyed. Anything else (a racer included)
/// is left alone.
/// </summary>
public class sous_terre_trigger : Behaviour
{
    public override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (!other.CompareTag(Tags.Grid)) return;
        Bombe_inst_cube.RemoveRecordsOf(other);
        Bombe_inst_cube.ClearRivalTargets(main_player_controler.inst!.bots, other);
        Scene.Destroy(other);
    }
}
