namespace Cubeclimb.Engine;

/// <summary>
/// One running game: the current scene, the facilities behaviours use (settings, random numbers,
/// input, sound, log, analytics, frame pacing) and the frame loop shared by the desktop program and
/// the headless runner.
/// </summary>
/// <remarks>
/// The game being stepped is the ambient <see cref="Current"/> of its thread; static lookups such
/// as the game's <c>inst</c> properties read it, so several games can run side by side on
/// different threads (or one after another on the same thread).
/// </remarks>
public sealed class Game
{
    [ThreadStatic] private static Game? _current;

    private readonly Func<Game, int, Scene> _buildScene;
    private readonly Func<Game, Scene>? _buildOverlay;
    private int? _pendingLoad;

    /// <summary>
    /// A game whose scenes <paramref name="buildScene"/> makes: it is called with the game and a scene
    /// index on every load and returns the built scene. Nothing is loaded until the first
    /// <see cref="LoadSceneNow"/>. Facilities <paramref name="services"/> leaves out (or all of them,
    /// when it is null) get their in-memory or silent forms.
    /// </summary>
    public Game(Func<Game, int, Scene> buildScene, GameServices? services = null)
    {
        _buildScene = buildScene;
        services ??= new GameServices();
        Settings = services.Settings ?? Settings.InMemory();
        Rng = new Rng(services.Seed);
        Log = services.Log ?? new Log();
        Analytics = services.Analytics ?? new Analytics();
        InputSource = services.Input ?? NoInput.Instance;
        Audio = services.Audio ?? new RecordingAudio();
        _buildOverlay = services.Overlay;
        Display = new Display(Settings);
        Scene = new Scene(this, -1, "(none)");
        FrameCount = services.FramesBefore;
    }

    /// <summary>The game being stepped on this thread.</summary>
    public static Game Current => _current ?? throw new InvalidOperationException("no game is running on this thread");

    /// <summary>True when a game is current on this thread, so <see cref="Current"/> does not throw.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>The current scene. Before the first load it is an empty placeholder (index -1); a load replaces it at the end of a frame.</summary>
    public Scene Scene { get; private set; }

    /// <summary>
    /// The game's own screens above every scene (its menus and panels), built once, at the first
    /// scene load, by <see cref="GameServices.Overlay"/>; null when the services gave none. It is a
    /// scene of its own that outlives scene loads: its canvases are drawn, and within reach of the
    /// pointer and the keyboard, above the current scene's; its behaviours run every frame, paused
    /// or not, after the scene's; and its nodes are not the current scene's, so they neither count
    /// in its <see cref="Scene.NodeCount"/> nor turn up in its lookups.
    /// </summary>
    public Scene? Overlay { get; private set; }
    /// <summary>The stored settings (in memory unless the services gave a file).</summary>
    public Settings Settings { get; }
    /// <summary>The game's one random generator, seeded with <see cref="GameServices.Seed"/>: the same seed replays the same game.</summary>
    public Rng Rng { get; }
    /// <summary>The game's log.</summary>
    public Log Log { get; }
    /// <summary>Where the start and end of a game are recorded.</summary>
    public Analytics Analytics { get; }
    /// <summary>Fills <see cref="Input"/> at the start of every frame; it may be replaced between frames (the autopilot wraps another source).</summary>
    public IInputSource InputSource { get; set; }
    /// <summary>This frame's input snapshot: filled by <see cref="InputSource"/>, then the stick written by <see cref="Pointer"/>. Behaviours read it through the static <see cref="Engine.Input"/>.</summary>
    public InputState Input { get; } = new();

    /// <summary>Delivers each frame's pointer to the screen's widgets and the on-screen stick.</summary>
    public ScreenPointer Pointer { get; } = new();
    /// <summary>Delivers each frame's keys and typed text to the screen; behaviours ask it which keys were pressed (<see cref="ScreenKeys.Pressed"/>).</summary>
    public ScreenKeys Keyboard { get; } = new();
    /// <summary>Lets the steering keys and the gamepad hold the on-screen stick.</summary>
    public KeySteering Steering { get; } = new();
    /// <summary>The backend every <see cref="AudioSource.Play"/> goes through (headless: a <see cref="RecordingAudio"/>).</summary>
    public IAudioBackend Audio { get; set; }
    /// <summary>The frame-rate target and vertical sync; the desktop honours them, the headless runner ignores them.</summary>
    public FramePacing Pacing { get; } = new();
    /// <summary>The window the game is shown in, as the game wants it (fullscreen) and as it is remembered between runs; the desktop honours it.</summary>
    public Display Display { get; }

    /// <summary>
    /// The whole game's sound volume, 0 (silent) to 1 (the default): every source is heard at its
    /// own volume times this. The desktop applies it to the sound device; it changes no source.
    /// </summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _volume = 1f;

    /// <summary>
    /// While true, game time stops: frames still read input (the pointer, the keys and the focus
    /// work, buttons click) and run the overlay's behaviours (the pause menu), but nothing of the
    /// scene advances (no physics step, scene time, timer, delayed destruction, animator or frame
    /// call) and <see cref="DeltaTime"/> reads 0. A change takes effect for the whole of the next
    /// frame, or of this one when made in its input step (a button click). Loading a scene ends a
    /// pause.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True once <see cref="Quit"/> has been called: the host ends the program after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program at the end of this frame (the game's own "Quit").</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Seconds covered by the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>
    /// False: nothing is recycled, every clone of a pooled template is built anew (see
    /// <see cref="Template.Pooled"/>) and physics makes every Jitter2 body and shape new, for tests
    /// and measurements that compare the two; true by default.
    /// </summary>
    internal bool Recycles { get; set; } = true;

    /// <summary>Frames completed since the game began, counted on from <see cref="GameServices.FramesBefore"/>.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Raised when scene <c>index</c> is about to be built, before its build draws a single random
    /// number: the moment a recording of that scene starts from.
    /// </summary>
    public event Action<Game, int>? SceneBuilding;

    /// <summary>Raised when a scene has been built, before its behaviours' load calls.</summary>
    public event Action<Scene>? SceneLoading;

    /// <summary>Raised after a scene has loaded (its behaviours have had their load calls).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised at the very end of each frame (after destructions and any scene load).</summary>
    public event Action<Game>? FrameEnded;

    private readonly Dictionary<Type, object> _slots = [];

    /// <summary>
    /// This game's own value of type <typeparamref name="T"/>, made on first use and kept for the
    /// life of the game, across its scenes. It is the home of values the game's code keeps
    /// class-wide (a registry, a counter, events about the game), so that games side by side,
    /// whichever thread steps them, each keep their own.
    /// </summary>
    public T Slot<T>() where T : class, new()
    {
        if (!_slots.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _slots.Add(typeof(T), value);
        }
        return (T)value;
    }

    /// <summary>Makes this the current game of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Asks for scene <paramref name="index"/>; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(int index) => _pendingLoad = index;

    /// <summary>Loads scene <paramref name="index"/> at once (program start, tests).</summary>
    public Scene LoadSceneNow(int index)
    {
        MakeCurrent();
        _pendingLoad = null;
        Paused = false;
        if (Overlay is null && _buildOverlay is not null)
        {
            Overlay = _buildOverlay(this);
            Overlay.LoadFrom(0);
        }
        Scene.Unload();
        SceneBuilding?.Invoke(this, index);
        var scene = _buildScene(this, index);
        Scene = scene;
        SceneLoading?.Invoke(scene);
        scene.LoadFrom(0);
        scene.MakeRoom();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds, in the engine's fixed order: input snapshot
    /// (the keys delivered to the text input that has the keyboard, the steering keys and the pad
    /// to the stick, then the pointer to buttons, text inputs and the stick);
    /// physics steps with their events; first-frame then frame calls; animators and timers;
    /// due destructions, then a pending scene load. Drawing (desktop only) follows the call.
    /// The overlay's behaviours follow the scene's frame calls. While <see cref="Paused"/> (as it
    /// stands after the input step) only the input step, the overlay, due destructions and a
    /// pending load happen; the frame still counts.
    /// </summary>
    public void Frame(float dt)
    {
        MakeCurrent();
        DeltaTime = dt;
        InputSource.Poll(this, Input);
        Keyboard.Route(Scene, Input, Pointer);
        Steering.Apply(Input, Pointer, keysFree: Pointer.Focused is null && !Keyboard.ArrowsMoveFocus, padFree: !Keyboard.ArrowsMoveFocus);
        Pointer.Route(Scene, Input);
        var scene = Scene;
        if (Paused)
        {
            DeltaTime = 0f;
        }
        else
        {
            scene.Physics.Advance(dt);
            scene.RunBehaviours();
            scene.AdvanceAnimators(dt);
            scene.Time += dt;
        }
        if (Overlay is { } overlay)
        {
            overlay.RunBehaviours();
            overlay.Time += dt;
            overlay.ApplyDueDestructions();
        }
        scene.ApplyDueDestructions();
        FrameCount++;
        if (_pendingLoad is int index) LoadSceneNow(index);
        FrameEnded?.Invoke(this);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f) => Frames((int)Math.Round(seconds / dt), dt);

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }
}
