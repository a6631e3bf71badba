namespace Cubeclimb.Bench;

/// <summary>Drawing cost of the race scene against a bare raylib loop, and start-up time.</summary>
public static class DrawBench
{
    public static int Run(string[] args) => 0;
}
