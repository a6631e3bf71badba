using System.Reflection;
using Jitter2.Collision;

namespace Cubeclimb.Engine;

/// <summary>
/// Sizes the table in which Jitter2's broad-phase tree keeps its potential pairs. The tree makes it
/// with 16,384 slots, its fixed minimum, and walks every slot each step to find the pairs for the
/// narrow phase: for the couple of hundred pairs a race has, that walk over empty slots was a third
/// of a racing frame and three quarters of a frame once every racer has arrived. The table still
/// grows by itself when it is half full (straight back to Jitter2's own size), so a smaller start
/// costs at most one resize.
/// </summary>
/// <remarks>
/// Which slot a pair lands in depends on the runtime's hash seed, drawn afresh in every process,
/// so the order of the walk was never the same from one run to the next: the world solves its
/// contacts in a sorted, deterministic order whatever the order the pairs were found in, and a
/// race replays the same with any table size. The table is a private member of Jitter2's tree,
/// reached by name for the version the project pins; <see cref="Supported"/> checks the names
/// once, and without them the tree keeps its own table.
/// </remarks>
internal static class PairTable
{
    /// <summary>Slots the table starts with: a race at its busiest has about 200 pairs (211 at most over 200 seeded races), and the table grows at half full.</summary>
    public const int StartSlots = 1024;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? PotentialPairs = typeof(DynamicTree).GetField("potentialPairs", Private);
    private static readonly FieldInfo? Slots = PotentialPairs?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    private static readonly FieldInfo? Count = PotentialPairs?.FieldType.GetField("count", Private);

    /// <summary>True when this Jitter2's tree has the table the start size is given to (looked up once, by reflection).</summary>
    public static readonly bool Supported =
        PotentialPairs?.FieldType.FullName == "Jitter2.Collision.PairHashSet"
        && Slots?.FieldType is { IsArray: true } table && table.GetElementType()!.IsValueType
        && Count?.FieldType == typeof(int);

    /// <summary>
    /// Gives the tree's table <paramref name="slots"/> empty slots (a power of two), while it holds
    /// no pair yet; a table with pairs in it is left as it is. Once per world, as it is made.
    /// </summary>
    public static void Start(DynamicTree tree, int slots)
    {
        if (!Supported || !int.IsPow2(slots)) return;
        var set = PotentialPairs!.GetValue(tree);
        if (set is null || (int)Count!.GetValue(set)! != 0) return;
        Slots!.SetValue(set, Array.CreateInstance(Slots.FieldType.GetElementType()!, slots));
    }
}
