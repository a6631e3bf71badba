using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Cubeclimb.Engine;

/// <summary>
/// Adds the potential pairs of one shape already in Jitter2's broad-phase tree: every shape whose
/// box in the tree meets its box, as the tree itself pairs a shape it has just put back, with the
/// tree's filter as it reads now. The shape stays where it is and its box is not renewed.
/// </summary>
/// <remarks>
/// It calls a private member of Jitter2's tree, by name, for the version the project pins.
/// <see cref="Supported"/> checks the name once; without it the world keeps every pair the filter
/// let through before, and nothing needs adding.
/// </remarks>
internal static class PairsRecheck
{
    public static readonly bool Supported =
        typeof(DynamicTree).GetMethod("OverlapCheckAdd", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int), typeof(int)]) is not null;

    public static void AddPairs(DynamicTree tree, IDynamicTreeProxy proxy)
    {
        if (tree.Root >= 0) OverlapCheckAdd(tree, tree.Root, proxy.NodePtr);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    private static extern void OverlapCheckAdd(DynamicTree tree, int index, int node);

    /// <summary>The tree's pair filter can be swapped without the public setter's rebuild of every pair.</summary>
    public static readonly bool CanSwapFilter =
        typeof(DynamicTree).GetField("filter", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>);

    /// <summary>
    /// Sets the filter the tree asks from now on, leaving its pairs as they are (the public setter
    /// makes every pair again with the new filter).
    /// </summary>
    public static void SwapFilter(DynamicTree tree, Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter) => FilterField(tree) = filter;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "filter")]
    private static extern ref Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> FilterField(DynamicTree tree);
}
