using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The cube spawner on each stage's spawn point: while racers stand on its stage it drops plain
/// cubes, and after every seven a bonus turn may place a pad instead.
/// </summary>
/// <remarks>
/// <para>The spawn point is named with its stage index + 1 (its "name number"). The interval
/// between turns shortens the more racers share the stage: (7 − k) / 28 + 0.1 s with k racers.</para>
/// <para>Every eighth turn is a bonus turn. On a stage above the player's it places nothing; otherwise
/// it places a doubling pad ("x6".."x10" on the start stage, "+6".."+10" elsewhere) or a level pad
/// labelled with the number (stage index + 1) of a stage further up, drawn from [k + 2, N − 2) for
/// stage k of N stages, so a level pad always flies its taker at least one stage up and never onto
/// the last race stage, where a climb cannot go. On stages N − 4 and N − 3 that range is empty or
/// reversed; there the label is k + 2, the next stage up, which a climb can still reach (its index
/// k + 1 stays below the last race stage N − 1). From stage N − 2 on every pad is a doubling pad.</para>
/// <para>All spawners share one class-wide registry with a slot per child of the stage container;
/// every spawner replaces it when it first runs.</para>
/// </remarks>
public class Bombe_inst_cube : Behaviour
{
    /// <summary>An active spawner of the scene (any one: all share the registry), or none.</summary>
    public static Bombe_inst_cube? inst => Game.Current.Scene.FindObjectOfType<Bombe_inst_cube>();

    private Node stage = null!;

    /// <summary>
    /// The registry of spawned items, one slot per child of the stage container; class-wide, it
    /// outlives scenes. It belongs to the game running on the calling thread, which is the same
    /// thing for the program (one game) and lets games side by side keep their own.
    /// </summary>
    public static List<List<cube_inst_consomation>> cube_inst_classe_parts
    {
        get => Game.Current.Slot<Registry>().Slots;
        set
        {
            var registry = Game.Current.Slot<Registry>();
            registry.Slots = value;
            registry.SlotOf.Clear();
        }
    }

    /// <summary>The game's registry of spawned items.</summary>
    private sealed class Registry
    {
        public List<List<cube_inst_consomation>> Slots = [];

        /// <summary>The slot each item was registered in by a spawner, so that forgetting it walks that slot only.</summary>
        public readonly Dictionary<Node, int> SlotOf = new(ItemsAtOnce, ReferenceEqualityComparer.Instance);

        /// <summary>Records taken out of the slots, handed out again by the spawners.</summary>
        public readonly Stack<cube_inst_consomation> Free = new(ItemsAtOnce);
    }

    /// <summary>
    /// Items a race has registered at once at its busiest (cubes still lying about and pads, over
    /// every stage), with room to spare; a slot holds at most a stage's share.
    /// </summary>
    private const int ItemsAtOnce = 256, ItemsPerSlot = 64;

    /// <summary>Registers <paramref name="item"/> at the end of slot <paramref name="k"/>.</summary>
    private static cube_inst_consomation Register(int k, Node item)
    {
        var registry = Game.Current.Slot<Registry>();
        cube_inst_consomation record;
        if (registry.Free.TryPop(out var free))
        {
            record = free;
            record.tr_cube = item;
        }
        else
        {
            record = new cube_inst_consomation(item);
        }
        registry.Slots[k].Add(record);
        registry.SlotOf[item] = k;
        return record;
    }

    /// <summary>The plain cube template (its clones are tagged "grid").</summary>
    public Template cube_inst = null!;

    private float rtime;
    private float times;
    private int r_comp;

    /// <summary>Plain cubes dropped in one cycle before a bonus turn.</summary>
    private const int PlainPerCycle = 7;

    private const float CubeLifetime = 4.5f;
    private const float PadLifetimeStart = 5f;
    private const float PadLifetime = 4.3f;

    private static readonly string[] StartStageCounts = ["x6", "x7", "x8", "x9", "x10"];
    private static readonly string[] StageCounts = ["+6", "+7", "+8", "+9", "+10"];
    private static readonly Quaternion PadRotation = MathX.Euler(90f, 0f, 0f);

    public Bombe_inst_cube()
    {
        times = 0.2f;
    }

    /// <summary>Seconds accumulated towards the next turn.</summary>
    internal float Clock => rtime;

    /// <summary>Plain cubes dropped since the last bonus turn.</summary>
    internal int PlainSinceBonus => r_comp;

    public List<List<cube_inst_consomation>> getlist() => cube_inst_classe_parts;

    public override void Start()
    {
        stage = Scene.FindWithTag(Tags.Stage)!;
        var slots = new List<List<cube_inst_consomation>>(stage.ChildCount);
        for (int i = 0; i < stage.ChildCount; i++) slots.Add(new List<cube_inst_consomation>(ItemsPerSlot));
        cube_inst_classe_parts = slots;
        var free = Game.Current.Slot<Registry>().Free;
        while (free.Count < ItemsAtOnce) free.Push(new cube_inst_consomation());
        // A record goes with its item: an expired cube, a pad taken or timed out, a stage cleared.
        Scene.NodeDestroyed -= ForgetItem;
        Scene.NodeDestroyed += ForgetItem;
    }

    /// <summary>
    /// A destroyed item leaves the registry at once. Items are top-level nodes, so the pieces and
    /// parts that go with racers cost no walk of the registry.
    /// </summary>
    private static void ForgetItem(Node node)
    {
        if (node.Parent is null) RemoveRecordsOf(node);
    }

    public override void Update()
    {
        // Every stage has a spawner, and each asks about the race several times a frame: the
        // controller is looked up once for all of this spawner's steps (a step never replaces it).
        var ctl = main_player_controler.inst!;
        instantier_cube(ctl);
        times = (check_any_how_much_in_the_level(ctl) * 0.25f) / 7f + 0.1f;
    }

    /// <summary>The stage number this spawner serves: its node's name read as a whole number (read again only when the name is another).</summary>
    private int NameNumber => _nameNumber.Parse(Node.Name);

    private NameNumber _nameNumber;

    /// <summary>True when the player or any rival stands on this spawner's stage.</summary>
    public bool check_any_one_in_the_level() => check_any_one_in_the_level(main_player_controler.inst!);

    private bool check_any_one_in_the_level(main_player_controler ctl)
    {
        int n = NameNumber;
        if (ctl.gamer.niveaux + 1 == n) return true;
        var bots = ctl.bots;
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].niveaux + 1 == n) return true;
        }
        return false;
    }

    /// <summary>7 minus the number of racers on this spawner's stage (active or not).</summary>
    public int check_any_how_much_in_the_level() => check_any_how_much_in_the_level(main_player_controler.inst!);

    private int check_any_how_much_in_the_level(main_player_controler ctl)
    {
        int n = NameNumber;
        int count = ctl.gamer.niveaux + 1 == n ? 1 : 0;
        var bots = ctl.bots;
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].niveaux + 1 == n) count++;
        }
        return 7 - count;
    }

    /// <summary>Clears a stage: destroys every still existing item of slot <paramref name="min_niveaux"/>; their records go with them at the end of the frame.</summary>
    public void checklist(int min_niveaux)
    {
        var slot = cube_inst_classe_parts[min_niveaux];
        for (int i = 0; i < slot.Count; i++)
        {
            var n = slot[i].tr_cube;
            if (n is not null) Scene.Destroy(n);
        }
    }

    /// <summary>One spawn step: a plain cube, or on every eighth turn a pad.</summary>
    public void instantier_cube() => instantier_cube(main_player_controler.inst!);

    private void instantier_cube(main_player_controler ctl)
    {
        if (!ctl.game_start || !check_any_one_in_the_level(ctl)) return;
        rtime += Time.DeltaTime;
        if (!(rtime > times)) return;
        rtime = 0f;

        int k = -1;
        for (int i = 0; i < stage.ChildCount; i++)
        {
            var child = stage.GetChild(i);
            if (child.ChildCount > 0 && Paths.Platform(child).ChildCount > 0 && Paths.SpawnPoint(child) == Node)
            {
                k = i;
                break;
            }
        }
        if (k < 0 || !Node.ActiveInHierarchy) return;
        var stageRoot = stage.GetChild(k);
        var rng = Game.Current.Rng;

        if (r_comp < PlainPerCycle)
        {
            var drop = Node.GetChild(Layout.DropPoint);
            var cube = Scene.Instantiate(cube_inst, drop.Position, Node.Rotation);
            var record = Register(k, cube);
            if (NameNumber == 1) record.re_instancier_cube_inst(stageRoot, 0.3f, 2.7f);
            else record.re_instancier_cube_inst(Paths.FloorArea(stageRoot), 0.2f, 3f);
            Scene.Destroy(cube, CubeLifetime);
            r_comp++;
            return;
        }

        if (ctl.gamer.niveaux < k)
        {
            r_comp = 0;
            return;
        }
        int c = rng.Range(0, 2);
        var area = k == 0 ? stageRoot : Paths.FloorArea(stageRoot);
        var s = area.LocalScale;
        float dx = rng.Range(-1f - s.X, s.X + 1f);
        float dz = rng.Range(-1f - s.Z, s.Z + 1f);
        int stages = stage.ChildCount - terre_controller.inst!.nbre_end;
        if (k > stages - 3) c = 0;
        var a = area.Position;
        var pad = Scene.Instantiate(ctl.doublage_level[c], new Vector3(a.X + dx, a.Y - 0.2f, a.Z + dz), PadRotation);
        Register(k, pad);
        var label = Paths.ItemLabel(pad);
        if (c == 0)
        {
            int count = rng.Range(6, 11);
            label.Text = (k == 0 ? StartStageCounts : StageCounts)[count - 6];
        }
        else
        {
            int lo = k + 2, hi = stages - 2;
            label.Text = DecimalText.Of(hi > lo ? rng.Range(lo, hi) : lo);
        }
        Scene.Destroy(pad, k == 0 ? PadLifetimeStart : PadLifetime);
        r_comp = 0;
    }



    /// <summary>
    /// Takes every record holding <paramref name="item"/> out of the registry. A spawner's item is
    /// looked for in the slot it was registered in only; an item registered some other way (the
    /// slots are open to all) in every slot. A slot is walked forward and the walk moves on after a
    /// removal, so the record that slides into the freed place is not looked at; an item is
    /// registered once, so nothing is missed.
    /// </summary>
    internal static void RemoveRecordsOf(Node item)
    {
        var registry = Game.Current.Slot<Registry>();
        var slots = registry.Slots;
        if (registry.SlotOf.Remove(item, out int k) && k < slots.Count && RemoveFrom(slots[k], item)) return;
        for (int s = 0; s < slots.Count; s++) RemoveFrom(slots[s], item);
    }

    private static bool RemoveFrom(List<cube_inst_consomation> slot, Node item)
    {
        bool removed = false;
        for (int i = 0; i < slot.Count; i++)
        {
            if (!slot[i].Holds(item)) continue;
            Free(slot[i]);
            slot.RemoveAt(i);
            removed = true;
        }
        return removed;
    }

    /// <summary>A record out of the registry is kept for the next item a spawner registers (nothing else holds records).</summary>
    private static void Free(cube_inst_consomation record)
    {
        record.tr_cube = null;
        Game.Current.Slot<Registry>().Free.Push(record);
    }

    /// <summary>Every rival heading for <paramref name="item"/> forgets it (and picks a new target).</summary>
    internal static void ClearRivalTargets(List<bots_model> bots, Node item)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].target == item) bots[i].target = null;
        }
    }
}
