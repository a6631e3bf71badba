namespace Cubeclimb.Play;

/// <summary>One stored setting as a replay carries it: a whole number or a text under its key.</summary>
public sealed record StoredSetting(string Key, int? Number, string? Text);
