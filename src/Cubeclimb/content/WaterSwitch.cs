using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// Turns the race's water volumes on in the first frame. They are built switched off because the
/// first physics step of a scene comes before the first-frame calls: the player starts inside the
/// start stage's volume, and its relay must not hear that before the race controller has made the
/// racers.
/// </summary>
public sealed class WaterSwitch : Behaviour
{
    public override void Start()
    {
        var volumes = Scene.FindAllWithTag(Tags.Leau);
        for (int i = 0; i < volumes.Count; i++) volumes[i].SetActive(true);
    }
}
