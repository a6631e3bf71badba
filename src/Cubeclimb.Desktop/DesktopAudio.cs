using System.Runtime.CompilerServices;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Plays audio sources through the sound device: each clip becomes a sound once (a WAV made in
/// memory), with a few aliases so quick repeats overlap instead of cutting each other off.
/// Without a device it stays silent and says so once. Every scene builds its own clips, so the
/// sounds are given back when the scene goes (<see cref="Release"/>).
/// </summary>
public sealed class DesktopAudio(TextWriter error) : IAudioBackend, IDisposable
{
    private const int Voices = 4;
    private readonly ConditionalWeakTable<SoundClip, Voice> _voices = [];
    private readonly List<Voice> _all = [];
    private Task? _opening;
    private volatile bool _ready;

    private sealed class Voice(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;
        public int Next { get; set; }
    }

    /// <summary>True once a sound device is open.</summary>
    public bool Ready => _ready;

    /// <summary>
    /// Starts opening the sound device on a worker thread, so the first frame does not wait for
    /// it; sounds played before it is open are dropped. The device's own complaints on stderr are
    /// silenced meanwhile, so call this once the program's own start-up messages are out.
    /// </summary>
    public void OpenInBackground()
    {
        _opening ??= Task.Run(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            bool ready = NativeStderr.Quiet(() =>
            {
                Raylib.InitAudioDevice();
                return (bool)Raylib.IsAudioDeviceReady();
            });
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            if (!ready) error.WriteLine("cubeclimb: no sound device; the game plays silently");
            _ready = ready;
        });
    }

    /// <summary>Opens the sound device and waits until it is (tools and tests).</summary>
    public void Open()
    {
        OpenInBackground();
        _opening!.Wait();
    }

    public void Play(AudioSource source)
    {
        if (!_ready || source.Clip is not SoundClip clip || clip.Samples.Length == 0 || source.Volume <= 0f) return;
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

    private float _volume = -1f;

    /// <summary>The whole game's volume on the sound device (once it is open); once a frame, cheap when unchanged.</summary>
    public void ApplyVolume(float volume)
    {
        if (!_ready || volume == _volume) return;
        Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        _volume = volume;
    }

    /// <summary>
    /// Gives back every sound made so far (the scene that played them has gone; a clip played
    /// again is made again). A sound still sounding stops.
    /// </summary>
    public void Release()
    {
        foreach (var v in _all)
        {
            for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        _all.Clear();
        _voices.Clear();
    }

    public void Dispose()
    {
        _opening?.Wait();
        if (!_ready) return;
        Release();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
