namespace Engine;

/// <summary>What a host hands to a new runtime. Anything left empty gets a quiet default.</summary>
public sealed class RuntimeOptions
{
    public IInputSource? Input { get; init; }
    public IKeyValueBackend? Store { get; init; }
    public ILogSink? Log { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IAddressOpener? AddressOpener { get; init; }
    /// <summary>Full screen or windowed; a recording stand-in when the host has no window.</summary>
    public IDisplayMode? Display { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 800;
    /// <summary>Seed of the game's random numbers; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }
    /// <summary>Rethrow exceptions from components instead of logging them and going on (tests).</summary>
    public bool StrictExceptions { get; init; }
    /// <summary>The folder of the player's own files (the save's, the log's), null for a run that has none.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// One running game: the objects, the clock, the services and the frame loop. Game code reaches it through
/// the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneLoader"/>...), which point at
/// <see cref="Current"/>. Main thread only.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    /// <summary>The runtime the facades speak to: the one made last.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running; a host makes one.");
    public static bool HasCurrent => current is not null;

    readonly bool strict;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        strict = options.StrictExceptions;
        current = this;
        Clock = new GameClock();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Log = new GameLog(options.Log ?? new MemoryLogSink());
        Input = new InputState(this) { Source = options.Input };
        Objects = new ObjectRegistry(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Animations = new AnimationRunner(this);
        Audio = new AudioSystem(this, options.Audio ?? new SilentAudioBackend());
        Gui = new GuiSystem(this);
        Debug = new DebugDraw(this);
        Store = new KeyValueStoreService(options.Store ?? new MemoryKeyValueBackend());
        Platform = new PlatformServices(this, options.AddressOpener, options.RandomSeed);
        Display = options.Display ?? new RecordingDisplayMode();
        Focus = new WindowFocus();
        DataFolder = options.DataFolder;
    }

    /// <summary>The folder of the player's own files: the save and the log, and what the player puts there for the game; null when the run has none.</summary>
    public string? DataFolder { get; }

    public GameClock Clock { get; }
    public ScreenInfo Screen { get; }
    public GameLog Log { get; }
    public InputState Input { get; }
    public ObjectRegistry Objects { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public AnimationRunner Animations { get; }
    public AudioSystem Audio { get; }
    public GuiSystem Gui { get; }
    /// <summary>The developer's overlay: off unless switched on (F3 in a window).</summary>
    public DebugDraw Debug { get; }
    /// <summary>How much far detail the window draws (the graphics setting's knobs).</summary>
    public RenderDetail Detail { get; } = new();
    public KeyValueStoreService Store { get; }
    public PlatformServices Platform { get; }
    public IDisplayMode Display { get; }
    /// <summary>Whether the player has left the window (its focus lost, or minimised); the host reports it.</summary>
    public WindowFocus Focus { get; }
    /// <summary>The advertising networks; all absent until a host puts providers in.</summary>
    public AdService Ads { get; } = new();
    /// <summary>The player's graphics quality and the rung the window draws on now.</summary>
    public GraphicsSettings Graphics { get; } = new();

    /// <summary>Draws the frame between the updates and the end of frame; null when nothing is drawn.</summary>
    public IFramePresenter? Presenter { get; set; }

    volatile bool quitRequested;

    /// <summary>Set by the program's quit request; hosts stop after the frame.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Asks the hosts to stop after the frame in progress. The one member safe to call from any thread
    /// (a signal handler does).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneChanged;

    /// <summary>Makes this runtime the one the facades speak to.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Lets go of what lives outside the managed heap (the physics world's buffers). The host that made the
    /// runtime disposes it when the run ends; a disposed runtime is not stepped again.</summary>
    public void Dispose() => Physics.Dispose();

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        Clock.BeginFrame(realDelta);

        // 1. Input, and the pointer's press and release on colliders; whether the player left the window.
        Input.Poll();
        Focus.Apply();
        Physics.DeliverPointer();

        // 2. Fixed steps on the accumulated scaled time.
        if (Clock.TimeScale > 0)
        {
            Clock.accumulator += Clock.FrameDelta;
            int steps = 0;
            while (Clock.accumulator >= GameClock.FixedStep && steps < GameClock.MaxFixedStepsPerFrame)
            {
                Clock.accumulator -= GameClock.FixedStep;
                steps++;
                Clock.InFixedStep = true;
                try
                {
                    Objects.RunFixedUpdates();
                    Physics.Step(GameClock.FixedStep);
                    Physics.DeliverEvents();
                    Physics.TakeOutFallen();
                }
                finally { Clock.InFixedStep = false; }
            }
            if (steps == GameClock.MaxFixedStepsPerFrame) Clock.accumulator = MathF.Min(Clock.accumulator, GameClock.FixedStep);
            // How far this frame lies between the last step and the next: bodies are drawn that far along.
            Physics.InterpolationFraction = Math.Clamp(Clock.accumulator / GameClock.FixedStep, 0f, 1f);
        }

        // 3. Starts, then the per-frame updates.
        Objects.RunStarts();
        Objects.RunUpdates();

        // 4. Routines and deferred calls that are due.
        Routines.Tick();

        // 5. Late updates, tweens, animations.
        Objects.RunLateUpdates();
        if (Clock.TimeScale > 0)
        {
            Tweens.Update(Clock.FrameDelta);
            Animations.Update(Clock.FrameDelta);
        }
        Audio.Update();

        // 6. Draw: 3D, retained UI, then the immediate-mode pass, which also takes the clicks; the debug overlay.
        Gui.BeginFrame();
        Gui.RunRetained();
        Gui.BeginImmediatePass();
        Objects.RunGui();
        Gui.EndImmediatePass();
        Debug.Gather();
        Presenter?.Present(this);

        // 7. End of frame.
        Objects.FlushDestroyed();
        Scenes.RunPendingLoad();
        Store.Backend.RetryPending();
    }

    internal void SceneUnloaded()
    {
        Tweens.SceneUnloaded();
        Physics.SceneUnloaded();
        Gui.SceneUnloaded();
    }

    internal void SceneLoaded() => SceneChanged?.Invoke(Scenes.Current);

    /// <summary>Raised with the log line of each exception a component threw and the runtime caught.</summary>
    public event Action<string>? ExceptionReported;

    /// <summary>A component threw: log it and go on, or rethrow under a strict (test) runtime.</summary>
    internal void ReportException(Exception e, Component? where, string what)
    {
        string line = $"Error in {where?.ToString() ?? "engine"} during {what}: {e.GetType().Name}: {e.Message}";
        ExceptionReported?.Invoke(line);
        Log.Write(line);
        if (strict) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}

/// <summary>Draws a frame: the window host's renderer. Called once a frame after the GUI pass.</summary>
public interface IFramePresenter
{
    void Present(Runtime runtime);
}
