using System.Text.Json;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>The race's part of each trace frame: whether it runs, the racers and the cube registry.</summary>
public static class RaceTraceFields
{
    /// <summary>Hooks race events (track built, win panel) onto the trace.</summary>
    public static void Attach(TraceWriter trace, Game game) { }

    public static void WriteFrame(Utf8JsonWriter w, Scene scene)
    {
        w.WriteBoolean("started", false);
        w.WriteStartArray("racers");
        w.WriteEndArray();
        w.WriteNumber("cubes", 0);
    }
}
