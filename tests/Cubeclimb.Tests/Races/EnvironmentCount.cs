namespace Cubeclimb.Tests.Races;

/// <summary>Counts a long run can raise from the environment (CI keeps the defaults).</summary>
internal static class EnvironmentCount
{
    /// <summary>The whole number in environment variable <paramref name="name"/>, or <paramref name="fallback"/> when it is unset or not a positive number.</summary>
    public static int Read(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int n) && n > 0 ? n : fallback;
}
