namespace Cubeclimb.Engine;

/// <summary>Where analytics events are kept.</summary>
public interface IAnalyticsSink
{
    void Write(string name, float? score);
}
