namespace Cubeclimb.Engine;

/// <summary>
/// Looks for an object in a list by reference. A list's own search goes through its item type's
/// default equality comparer, which the runtime makes at the type's first search: on a frame's
/// path (a race's first arrival, a kind's first destruction) that is an allocation in the frame.
/// </summary>
public static class ListSearch
{
    /// <summary><paramref name="item"/> itself is in <paramref name="list"/>.</summary>
    public static bool HoldsSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return true;
        }
        return false;
    }
}
