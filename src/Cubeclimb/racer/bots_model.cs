using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>A computer-driven rival: a racer that follows a target instead of the stick.</summary>
public class bots_model : player_model
{
    private Node? _target;

    /// <summary>The node the rival heads for; a destroyed node reads as none.</summary>
    public Node? target
    {
        get => Node.OrNone(_target);
        set => _target = value;
    }

    /// <summary>Longest time a rival keeps chasing the player, in seconds.</summary>
    private float rtime;

    /// <summary>Seconds spent so far chasing the player.</summary>
    private float time = 0f;

    /// <summary>1 once the target was cleared because the stack was too small for the next wall.</summary>
    private int ver = 0;

    public bots_model(Node tr) : base(SetUp(tr, out float r))
    {
        rtime = r;
    }

    // The rival's chase length is set before the racer record itself is built.
    private static Node SetUp(Node tr, out float r)
    {
        r = 4.0f;
        return tr;
    }

    internal float ChaseSeconds => time;
    internal float ChaseLimit => rtime;
    internal int Ver => ver;

    public void look_at_bots_init(Node target) => this.target = target;

    /// <summary>Ends a chase of the player when due, then turns the rival towards its target.</summary>
    public void look_at_bots() { }

    /// <summary>Seats the rival's character on its stack.</summary>
    public void correction_lhomme() { }

    /// <summary>Decides whether the rival heads for the next stage.</summary>
    public void calculer_niveaux(List<Node> barriers) { }
}
