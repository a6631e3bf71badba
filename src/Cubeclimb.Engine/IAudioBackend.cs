namespace Cubeclimb.Engine;

/// <summary>Plays sounds: the desktop program through its sound device, headless by recording.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="source"/>'s clip at its volume (called on the game thread, only with a clip set).</summary>
    void Play(AudioSource source);
}
