namespace Cubeclimb.Engine;

/// <summary>Plays sounds: the desktop program through its sound device, headless by recording.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
}
