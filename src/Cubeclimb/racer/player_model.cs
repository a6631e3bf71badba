using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Everything the game knows about one racer, the player or a rival: a plain record created by
/// the race controller and driven by it every frame. It refers to its racer root (<see cref="gamer"/>)
/// and works on that node's children: child 0 the anchor, child 1 the character, children 2 and
/// up the stack pieces, bottom to top. The node tree is read afresh on every call, so changes made
/// by other operations in the same frame are seen at once.
/// </summary>
public partial class player_model
{
    /// <summary>The racer root; replaced by a new node when the racer re-spawns beyond a wall.</summary>
    public Node gamer;

    /// <summary>Stack pieces carried.</summary>
    public int comp;

    /// <summary>The node on whose anchor the last piece was placed.</summary>
    public Node? agrandir_gamer;

    /// <summary>Index of the stage the racer stands on.</summary>
    public int niveaux;

    public List<Node> les_agrand;
    public bool etat;

    /// <summary>A climb to <see cref="niveaux_se_deplacer"/> is in progress; crashes are ignored meanwhile.</summary>
    public bool se_Deplacer;

    /// <summary>The racer root touches the ground (kept by the ground surfaces).</summary>
    public bool is_grounded;

    /// <summary>Stage index the racer is climbing to.</summary>
    public int niveaux_se_deplacer;

    /// <summary>Racers this racer has knocked.</summary>
    public int nbr_kick;

    /// <summary>False while the racer is flown by script (a climb, the return from water).</summary>
    public bool is_dont_fly;

    public int random_plus;

    /// <summary>The racer may move.</summary>
    public bool stop_my;

    /// <summary>The racer is still racing (false once it stands on the last race stage).</summary>
    public bool stop_counting;

    private int compteur_end;

    /// <summary>Root child count taken on the first frame of a climb.</summary>
    private int tot = 0;

    /// <summary>The coins: 5 per wall the player breaks.</summary>
    private int recomp = 0;

    /// <summary>The player is still racing; the standings re-sort only while it is set.</summary>
    public bool go;

    private float time_fin = 0f;
    private float rtime_fin;

    public player_model(Node gamer)
    {
        is_grounded = true;
        etat = true;
        is_dont_fly = true;
        stop_my = true;
        stop_counting = true;
        go = true;
        compteur_end = 1;
        rtime_fin = 5.0f;
        this.gamer = gamer;
        les_agrand = [gamer];
        random_plus = Game.Current.Rng.Range(0, 4);
    }

    /// <summary>The coins earned so far.</summary>
    public int Coins => recomp;

    /// <summary>Frame time accumulated on the last stage.</summary>
    internal float TimeOnLastStage => time_fin;

    internal int CompteurEnd => compteur_end;

    internal int Tot => tot;

    private Node Character => Paths.Character(gamer);

    // ---- the figure's parts ------------------------------------------------------------------

    // A racer's figure (the character with its name plate and leader marker) is built with its
    // root and keeps its shape for the root's whole life: the rules only ever add or remove stack
    // pieces, after it. The parts the standings read every frame are therefore found once per root,
    // and again only when the racer re-spawns on another root (or its recycled root lives again).
    private Node? _figureOf;
    private int _figureLife;
    private TextLabel? _nameLabel;
    private Node? _leaderMarker;

    /// <summary>The name label on the racer's plate (see <see cref="Paths.NameLabel"/>).</summary>
    internal TextLabel NameLabel
    {
        get
        {
            FindFigure();
            return _nameLabel!;
        }
    }

    /// <summary>The marker shown over the leading racer (see <see cref="Paths.LeaderMarker"/>).</summary>
    internal Node LeaderMarker
    {
        get
        {
            FindFigure();
            return _leaderMarker!;
        }
    }

    private void FindFigure()
    {
        var root = gamer;
        if (ReferenceEquals(root, _figureOf) && root.Life == _figureLife) return;
        _nameLabel = Paths.NameLabel(root);
        _leaderMarker = Paths.LeaderMarker(root);
        _figureOf = root;
        _figureLife = root.Life;
    }

    // ---- helpers shared by the operations ----------------------------------------------------

    /// <summary>
    /// The rival whose index in the controller's list is the root's name read as a whole number;
    /// null for the player or any name that is not a rival index.
    /// </summary>
    internal static bots_model? RivalByRootName(Node root)
    {
        if (!DecimalText.TryParse(root.Name, out int k)) return null;
        return RivalAt(k);
    }

    /// <summary>
    /// <see cref="RivalByRootName"/> of this racer's own root. A climb and a water fall ask it on
    /// every frame they last, so the name is read as a number again only when it is another string
    /// than the one read last.
    /// </summary>
    private bots_model? RivalByOwnRootName() => _rootNumber.TryParse(gamer.Name, out int k) ? RivalAt(k) : null;

    private NameNumber _rootNumber;

    private static bots_model? RivalAt(int k)
    {
        var bots = main_player_controler.inst?.bots;
        return bots is not null && k >= 0 && k < bots.Count ? bots[k] : null;
    }
}
