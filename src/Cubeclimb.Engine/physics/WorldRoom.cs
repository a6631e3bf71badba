using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Engine;

/// <summary>
/// Room in a Jitter2 world's own collections for the contacts, islands and moved shapes of a busy
/// step, made once with the scene, so that the world's step allocates nothing when a race is at
/// its busiest. Jitter2 grows its lists, sets, dictionaries and pools on demand and keeps what it
/// grew; this grows them ahead.
/// </summary>
/// <remarks>
/// <para>Only room is made: no collection holds anything more, and every one of them gives its
/// items in an order that does not depend on its capacity (lists, stacks and bags in the order of
/// their adds and removes, .NET's hash sets and dictionaries in their entry order), so the world
/// steps exactly as it would have. The pools get objects that carry no identity of their own (an
/// arbiter or an island is all fields the world sets when it takes one), taking no id from
/// Jitter2's counter. The broad phase's pair set is left alone: it is open addressing, and its
/// order follows its size.</para>
/// <para>It reaches Jitter2's private members by name, for the version the project pins:
/// <see cref="Supported"/> checks every name once, and a Jitter2 without them gets no room (it
/// then grows its collections itself, as before).</para>
/// </remarks>
internal static class WorldRoom
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // The world's collections whose element types are Jitter2's own private ones, reached by name.
    private static readonly FieldInfo? SortedContacts = typeof(World).GetField("sortedContacts", Members);
    private static readonly FieldInfo? IslandRanges = typeof(World).GetField("islandRanges", Members);
    private static readonly FieldInfo? ArbiterShards = typeof(World).GetField("arbiters", Members)?.FieldType.GetField("dictionaries", Members);
    private static readonly FieldInfo? ArbiterDictionary = typeof(World).GetField("arbiters", Members);
    private static readonly FieldInfo? DeferredArbiters = typeof(World).GetField("deferredArbiters", Members);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Members);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Members);

    /// <summary>True when this Jitter2 has every member the room is made in (looked up once, by reflection).</summary>
    public static readonly bool Supported = Check();

    /// <summary>Contacts (arbiters) a race has at once at its busiest, with room to spare.</summary>
    public const int Contacts = 128;

    /// <summary>Bodies one island holds at its biggest (a racer's stack resting on a floor with the cubes around it), with room to spare.</summary>
    public const int IslandBodies = 24;

    /// <summary>Contacts and connections one body has at once at its busiest (a floor under a crowd), with room to spare.</summary>
    public const int BodyContacts = 24;

    /// <summary>
    /// Grows the world's collections for <paramref name="bodies"/> bodies (every body it has now
    /// and those it will make or renew, static ones included), <paramref name="moving"/> of them
    /// dynamic or kinematic, and <see cref="Contacts"/> contacts at once. A race has about as many
    /// islands at once as moving bodies (measured): the pool gets room for half as many again.
    /// </summary>
    public static void Make(World world, int moving, int bodies)
    {
        if (!Supported) return;
        // The contact dictionary, one shard at a time: a shard holds about its share, give each the whole.
        foreach (var shard in (IDictionary[])ArbiterShards!.GetValue(ArbiterDictionary!.GetValue(world))!)
        {
            ((Dictionary<ArbiterKey, Arbiter>)shard).EnsureCapacity(Contacts / 2);
        }
        var arbiterPool = ArbiterPool(world);
        for (int i = arbiterPool.Count; i < Contacts; i++) arbiterPool.Push(new Arbiter());
        DispatchArbiters(world).EnsureCapacity(Contacts);
        RetiredArbiters(world).EnsureCapacity(Contacts);
        Grow(SortedContacts!.GetValue(world)!, Contacts);
        Grow(DeferredArbiters!.GetValue(world)!, Contacts);
        Grow(BrokenArbiters!.GetValue(world)!, Contacts);

        // Islands: one for each body at most, from the pool, each with room for a big one.
        var islandPool = BodyRenewal.IslandPool(world);
        foreach (var island in world.Islands) InternalBodies(island).EnsureCapacity(IslandBodies);
        foreach (var island in islandPool) InternalBodies(island).EnsureCapacity(IslandBodies);
        int islands = moving + moving / 2;
        for (int i = world.Islands.Count + islandPool.Count; i < islands; i++)
        {
            var island = new Island();
            InternalBodies(island).EnsureCapacity(IslandBodies);
            islandPool.Push(island);
        }
        Grow(IslandRanges!.GetValue(world)!, islands);
        HandleToIsland(world).EnsureCapacity(bodies);
        InactivateIslands(world).EnsureCapacity(bodies);

        foreach (var body in world.RigidBodies) Body(body);
        FreeNodes(world.DynamicTree).EnsureCapacity(2 * bodies);
        Grow(MovedProxies!.GetValue(world.DynamicTree)!, 2 * bodies);
        IslandSearch(moving);
    }

    // Jitter2's scratch for splitting an island in two: two searches, each a queue and a list of
    // the bodies it has seen, static per thread and kept across worlds, made and grown on use.
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo?[] SearchQueues = [.. ((string[])["leftSearchQueue", "rightSearchQueue"]).Select(n => IslandHelper?.GetField(n, BindingFlags.Static | BindingFlags.NonPublic))];
    private static readonly FieldInfo?[] SearchLists = [.. ((string[])["visitedBodiesLeft", "visitedBodiesRight"]).Select(n => IslandHelper?.GetField(n, BindingFlags.Static | BindingFlags.NonPublic))];

    /// <summary>
    /// Room in this thread's island-splitting scratch for searches over <paramref name="moving"/>
    /// bodies (a split searches one island, whose bodies all move), so that the first split of an
    /// island bigger than any before grows none of it in a step. Left alone by a Jitter2 without it.
    /// </summary>
    private static void IslandSearch(int moving)
    {
        if (SearchQueues.Any(f => f?.FieldType != typeof(Queue<JBody>)) || SearchLists.Any(f => f?.FieldType != typeof(List<JBody>))) return;
        foreach (var f in SearchQueues)
        {
            if (f!.GetValue(null) is Queue<JBody> queue) queue.EnsureCapacity(moving);
            else f.SetValue(null, new Queue<JBody>(moving));
        }
        foreach (var f in SearchLists)
        {
            if (f!.GetValue(null) is List<JBody> list) list.EnsureCapacity(moving);
            else f.SetValue(null, new List<JBody>(moving));
        }
    }

    /// <summary>Room in one body's own sets for <see cref="BodyContacts"/> contacts and connections (a body in the world, or one kept for renewal).</summary>
    public static void Body(JBody body)
    {
        if (!Supported) return;
        BodyRenewal.InternalContacts(body).EnsureCapacity(BodyContacts);
        BodyRenewal.InternalConnections(body).EnsureCapacity(BodyContacts);
    }

    /// <summary>Room for <paramref name="capacity"/> items in a list or a bag whose item type is private to Jitter2.</summary>
    private static void Grow(object collection, int capacity)
    {
        var type = collection.GetType();
        if (collection is IList list && type.GetProperty("Capacity") is { } property)
        {
            if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
            return;
        }
        // A bag: its own EnsureCapacity.
        type.GetMethod("EnsureCapacity", Members, [typeof(int)])!.Invoke(collection, [capacity]);
    }

    private static bool Check()
    {
        var world = typeof(World);
        string[] worldFields = ["arbiterPool", "dispatchArbiters", "retiredArbiters", "islandPool", "handleToIsland", "inactivateIslands"];
        return BodyRenewal.Supported
            && worldFields.All(f => world.GetField(f, Members) is not null)
            && typeof(Island).GetField("InternalBodies", Members) is not null
            && typeof(DynamicTree).GetField("freeNodes", Members) is not null
            && SortedContacts?.FieldType.GetProperty("Capacity") is not null
            && IslandRanges?.FieldType.GetProperty("Capacity") is not null
            && ArbiterShards?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[])
            && DeferredArbiters?.FieldType.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null
            && BrokenArbiters?.FieldType.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null
            && MovedProxies?.FieldType.GetMethod("EnsureCapacity", Members, [typeof(int)]) is not null;
    }

    // ---- Jitter2's private members -----------------------------------------------------------------

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> InactivateIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> InternalBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);
}
