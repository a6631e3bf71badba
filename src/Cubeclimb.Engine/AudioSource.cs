namespace Cubeclimb.Engine;

/// <summary>Plays its clip at its volume through the game's audio backend.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The sound to play; null plays nothing.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Starts the clip now, at <see cref="Volume"/>, through the game's audio backend; with no clip it does nothing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Scene.Game.Audio.Play(this);
    }
}
