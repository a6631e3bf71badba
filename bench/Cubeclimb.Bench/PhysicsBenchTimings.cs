namespace Cubeclimb.Bench;

/// <summary>Frame costs (ms) and allocations collected by the physics benchmark, engine and bare side by side.</summary>
internal sealed class PhysicsBenchTimings
{
    public List<double> Engine { get; } = [];
    public List<double> Bare { get; } = [];
    public List<double> EngineRest { get; } = [];
    public List<double> BareRest { get; } = [];
    public long EngineBytes { get; private set; }
    public long BareBytes { get; private set; }

    public void Add(double engineMs, double bareMs, bool resting, long engineBytes, long bareBytes)
    {
        Engine.Add(engineMs);
        Bare.Add(bareMs);
        if (!resting) return;
        EngineRest.Add(engineMs);
        BareRest.Add(bareMs);
        EngineBytes += engineBytes;
        BareBytes += bareBytes;
    }
}
