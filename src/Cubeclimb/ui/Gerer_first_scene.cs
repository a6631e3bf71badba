using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The lobby: shows the player's name and lets the player change it, reveals the four other
/// contestants one by one, each with a random name and the colour of its slot, and starts the race.
/// </summary>
/// <remarks>
/// <para>The shown name falls back to "Player_1" while nothing is typed and no name is stored; the
/// name is stored only when an edit ends.</para>
/// <para>Reveals are paced by <see cref="time_out"/>: a reveal waits until more than that many
/// seconds have passed since the last one; revealing an even slot lengthens the next wait by 0.2 s,
/// revealing an odd slot shortens it by 0.2 s again while it is above 1.0 s. Once all four slots
/// are shown the step settles on <c>i</c> = 6 and changes nothing more.</para>
/// </remarks>
public class Gerer_first_scene : Behaviour
{
    /// <summary>Shown (and stored on an empty edit) when the player has no name.</summary>
    internal const string DefaultPlayerName = PlayerName.Default;

    /// <summary>Contestant slots the lobby reveals.</summary>
    private const int SlotCount = 4;

    /// <summary><c>i</c> while waiting for the next reveal.</summary>
    private const int Waiting = 5;

    /// <summary><c>i</c> once every slot has been revealed.</summary>
    private const int AllShown = 6;

    /// <summary>
    /// The name input field. The engine's input keeps its typed text itself, so the lobby reads
    /// the field's text through it.
    /// </summary>
    public TextInput names = null!;

    /// <summary>The label that shows the player's name.</summary>
    public TextLabel names_copie = null!;

    /// <summary>Candidate contestant names; "Lilly" is there twice and names may repeat between slots.</summary>
    public string[] nom;

    /// <summary>Flag pictures (the lobby's code does not use them).</summary>
    public Texture[] drapeau = [];

    /// <summary>Colour of each contestant slot, by slot.</summary>
    public Rgba[] colors = [];

    /// <summary>The contestant slots, each laid out like a racer root, inactive until revealed.</summary>
    public Node[] tr = [];

    private float timer;
    private float time_out;
    private int i;
    private List<int> list_i = null!;

    /// <summary>The default contestant names.</summary>
    internal static readonly string[] DefaultNames =
    [
        "jhone", "Noah", "Mia", "Charlie", "Ava", "Kelly", "Lilly", "Suzie",
        "Tiffany", "Lilly", "Judy", "Tracy", "Phoebe", "Briana", "Evelyn", "Malorie",
    ];

    public Gerer_first_scene()
    {
        nom = [.. DefaultNames];
        time_out = 1.0f;
        i = Waiting;
    }

    /// <summary>The slot about to be revealed: 0 to 3, 5 while waiting, 6 once all are shown.</summary>
    internal int Slot => i;

    /// <summary>True once every contestant has been shown and the reveal has settled.</summary>
    internal bool AllRevealed => i == AllShown;

    /// <summary>The slots revealed so far, in the order they were shown.</summary>
    internal IReadOnlyList<int> Revealed => list_i;

    private static string StoredName => Game.Current.Settings.GetString(SettingKeys.Name);

    /// <summary>The stored name, or "Player_1" when none is stored.</summary>
    private static string StoredOrDefault() => PlayerName.Shown(Game.Current.Settings);

    public override void Start()
    {
        list_i = new List<int>();
        names_copie.Text = StoredOrDefault();
    }

    public override void Update()
    {
        if (names.Text.Length == 0 && StoredName.Length == 0) names_copie.Text = DefaultPlayerName;
        afficher_les_autres();
    }

    private readonly List<string> _shownNames = new(SlotCount + 1);

    /// <summary>The names the lobby shows besides slot <paramref name="slot"/>'s: the player's and the slots revealed before it.</summary>
    private List<string> ShownNames(int slot)
    {
        _shownNames.Clear();
        _shownNames.Add(names_copie.Text);
        for (int k = 0; k < list_i.Count; k++)
        {
            if (list_i[k] != slot) _shownNames.Add(Paths.NameLabel(tr[list_i[k]]).Text);
        }
        return _shownNames;
    }

    /// <summary>The reveal step: shows the next contestant once its wait is over.</summary>
    public void afficher_les_autres()
    {
        timer += Time.DeltaTime;
        if (!(timer > time_out)) return;
        var rng = Game.Current.Rng;
        if (i == Waiting)
        {
            if (list_i.Count > SlotCount - 1)
            {
                i = AllShown;
                return;
            }
            do
            {
                i = rng.Range(0, SlotCount);
            }
            while (list_i.Contains(i));
            list_i.Add(i);
        }
        if (i > SlotCount) return;

        var s = tr[i];
        Paths.NameLabel(s).Text = RivalNames.Draw(nom, rng, ShownNames(i));
        Paths.BodyMesh(s).GetMaterial(Layout.BodyColorSlot).Color = colors[i];
        s.GetComponent<MeshRenderer>()!.Color = colors[i];
        s.SetActive(true);

        if (i % 2 == 0) time_out += 0.2f;
        else if (time_out > 1.0f) time_out -= 0.2f;
        i = Waiting;
        timer = 0f;
    }

    /// <summary>Bound to the name field's text changes: the shown name follows what is typed.</summary>
    public void change_name()
    {
        names_copie.Text = names.Text;
    }

    /// <summary>
    /// Bound to the end of an edit in the name field: an empty field brings back the stored name
    /// (or "Player_1" when there is none); the shown name is then stored.
    /// </summary>
    public void change_name_end()
    {
        names_copie.Text = names.Text.Length == 0 ? StoredOrDefault() : names.Text;
        Game.Current.Settings.SetString(SettingKeys.Name, names_copie.Text);
    }

    /// <summary>Bound to the start control: loads the race.</summary>
    public void to_scene_global()
    {
        Game.Current.LoadScene(SceneIndex.Race);
    }
}
