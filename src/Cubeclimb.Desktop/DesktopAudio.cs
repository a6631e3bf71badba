using System.Runtime.CompilerServices;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Plays audio sources through the sound device: each clip becomes a sound once (a WAV made in
/// memory), with a few aliases so quick repeats overlap instead of cutting each other off.
/// Without a device it stays silent and says so once.
/// </summary>
public sealed class DesktopAudio(TextWriter error) : IAudioBackend, IDisposable
{
    private const int Voices = 4;
    private readonly ConditionalWeakTable<SoundClip, Voice> _voices = [];
    private readonly List<Voice> _all = [];
    private bool _opened;

    private sealed class Voice(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;
        public int Next { get; set; }
    }

    /// <summary>True once a sound device is open.</summary>
    public bool Ready { get; private set; }

    /// <summary>Opens the sound device (done once, after the first frame so start-up stays quick).</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Ready = NativeStderr.Quiet(() =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Ready) error.WriteLine("cubeclimb: no sound device; the game plays silently");
    }

    public void Play(AudioSource source)
    {
        if (!_opened) Open();
        if (!Ready || source.Clip is not SoundClip clip || clip.Samples.Length == 0 || source.Volume <= 0f) return;
        if (!_voices.TryGetValue(clip, out var voice))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.From(clip));
            var first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var sounds = new Sound[Voices];
            sounds[0] = first;
            for (int i = 1; i < Voices; i++) sounds[i] = Raylib.LoadSoundAlias(first);
            voice = new Voice(sounds);
            _voices.Add(clip, voice);
            _all.Add(voice);
        }
        var s = voice.Sounds[voice.Next];
        voice.Next = (voice.Next + 1) % Voices;
        Raylib.SetSoundVolume(s, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _all)
        {
            for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        _all.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
