using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>A computer-driven rival: a racer that follows a target instead of the stick.</summary>
public class bots_model : player_model
{
    private NodeRef _target;

    /// <summary>
    /// The node the rival heads for; a destroyed node reads as none, also once its node object
    /// serves again as a recycled cube or pad.
    /// </summary>
    public Node? target
    {
        get => _target.Node;
        set => _target = new NodeRef(value);
    }

    /// <summary>Longest time a rival keeps chasing the player, in seconds.</summary>
    private float rtime = 4.0f;

    /// <summary>Seconds spent so far chasing the player.</summary>
    private float time = 0f;

    /// <summary>1 once the target was cleared because the stack was too small for the next wall.</summary>
    private int ver = 0;

    // The chase length is a field initialiser, so it is set before the racer constructor runs.
    public bots_model(Node tr) : base(tr)
    {
    }

    internal float ChaseSeconds => time;
    internal int Ver => ver;

    public void look_at_bots_init(Node target) => this.target = target;

    /// <summary>
    /// Ends a chase of the player when due, then turns the rival towards its target in the
    /// horizontal plane (world up kept). A chase ends at once when the player carries more pieces
    /// or is being flown (a climb or the way back from the water), otherwise once it has lasted
    /// more than <see cref="rtime"/> seconds. The chase clock is reset only when a chase ends, so
    /// time left from a chase cut short by another target change carries into the next one.
    /// A halted rival is not turned.
    /// </summary>
    public void look_at_bots()
    {
        if (!stop_my) return;
        var t = target;
        if (t is not null && t.CompareTag(Tags.Player))
        {
            var player = main_player_controler.inst!.gamer;
            if (player.comp > comp || !player.is_dont_fly)
            {
                time = 0f;
                target = null;
            }
            else
            {
                time += Time.DeltaTime;
                if (time > rtime)
                {
                    time = 0f;
                    target = null;
                }
            }
        }
        t = target;
        if (t is null) return;
        var from = gamer.Position;
        var to = t.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // Straight above or below the target there is no heading to take: keep the current one.
        if (flat.LengthSquared() > 1e-12f) gamer.Rotation = MathX.LookRotation(flat);
    }

    /// <summary>
    /// Seats the rival's character on its stack: on the top piece's anchor, or just below the
    /// root's anchor with no piece; the player's steering seats the player's the same way.
    /// </summary>
    public void correction_lhomme() => SeatCharacter();

    /// <summary>
    /// Decides whether the rival heads for the next stage: once its root carries at least two
    /// pieces more than the wall in front of it has cubes (root children ≥ wall cubes + 4, the
    /// anchor and the character counted), the target becomes that wall's stage. The first time the
    /// stack falls short again the target is dropped; after that, targets picked meanwhile stay.
    /// Past the last entry of <paramref name="barriers"/> nothing changes.
    /// </summary>
    public void calculer_niveaux(List<Node> barriers)
    {
        int k = niveaux;
        if (k >= barriers.Count) return;
        var wall = barriers[k];
        if (gamer.ChildCount >= wall.ChildCount + 4)
        {
            target = wall.Parent;
            ver = 0;
        }
        else if (ver == 0)
        {
            ver = 1;
            target = null;
        }
    }
}
