namespace Cubeclimb.Engine;

/// <summary>A physics record that knows its place in the world's list of records of its kind.</summary>
internal interface IListedRecord
{
    /// <summary>Its place in the list; -1 while in none.</summary>
    int ListIndex { get; set; }
}
