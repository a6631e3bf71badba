using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

/// <summary>A behaviour that counts its calls, notes the frame of each and can run a hook in them.</summary>
public sealed class Probe : Behaviour
{
    public int Loads;
    public int Starts;
    public int Updates;

    /// <summary>Frames already completed when Start ran (0 during the first frame), or -1.</summary>
    public long StartFrame = -1;

    /// <summary>Shared call journal ("name.Start", "name.Update"), when given.</summary>
    public List<string>? Journal;

    public Action<Probe>? OnUpdate;

    public override void OnLoad() => Loads++;

    public override void Start()
    {
        Starts++;
        StartFrame = Time.FrameCount;
        Journal?.Add(Node.Name + ".Start");
    }

    public override void Update()
    {
        Updates++;
        Journal?.Add(Node.Name + ".Update");
        OnUpdate?.Invoke(this);
    }
}
