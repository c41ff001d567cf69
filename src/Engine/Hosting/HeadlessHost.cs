namespace Engine;

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    /// <summary>Seconds each <see cref="HeadlessHost.Step"/> frame advances.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;
    public IKeyValueBackend? Store { get; init; }
    /// <summary>Extra place for log lines besides the in-memory list (a file, the console).</summary>
    public ILogSink? LogAlso { get; init; }
    public int RandomSeed { get; init; } = 12345;
    /// <summary>Rethrow component exceptions (the default for tests).</summary>
    public bool StrictExceptions { get; init; } = true;
    /// <summary>How many of the latest log lines <see cref="HeadlessHost.Log"/> keeps at least; 0 keeps all (tests read them).</summary>
    public int LogLinesKept { get; init; }
    /// <summary>The folder of the player's own files (<see cref="Runtime.DataFolder"/>); null for none.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// Runs the game with no window and no sound. The caller gives the screen size, each frame's delta and input,
/// steps frames and reads the scene, the log and the store. Deterministic for a given seed and input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    sealed class Tee(ILogSink a, ILogSink b) : ILogSink
    {
        public void Write(string line) { a.Write(line); b.Write(line); }
    }

    public HeadlessHost(HeadlessOptions? options = null, Action<Runtime>? content = null)
    {
        options ??= new HeadlessOptions();
        FrameDelta = options.FrameDelta;
        Input = new ScriptedInput();
        Log = new MemoryLogSink(options.LogLinesKept);
        Addresses = new RecordingAddressOpener();
        Display = new RecordingDisplayMode();
        Runtime = new Runtime(new RuntimeOptions
        {
            Input = Input,
            Log = options.LogAlso is null ? Log : new Tee(Log, options.LogAlso),
            Store = options.Store ?? new MemoryKeyValueBackend(),
            AddressOpener = Addresses,
            Display = Display,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            RandomSeed = options.RandomSeed,
            StrictExceptions = options.StrictExceptions,
            DataFolder = options.DataFolder,
        });
        content?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink Log { get; }
    public RecordingAddressOpener Addresses { get; }
    /// <summary>The full-screen mode the game asked for last (there is no window to change).</summary>
    public RecordingDisplayMode Display { get; }
    public KeyValueStoreService Store => Runtime.Store;
    public float FrameDelta { get; set; }
    public string SceneName => Runtime.Scenes.CurrentName;
    public long Frames => Runtime.Clock.FrameCount;

    /// <summary>Loads a scene at once, as the first scene of a run is loaded.</summary>
    public bool LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    public void Resize(int width, int height) => Runtime.Screen.Resize(width, height);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Frame(FrameDelta);
    }

    public void StepWith(float delta, int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Frame(delta);
    }

    /// <summary>Runs frames for this many seconds of real time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Runs until <paramref name="done"/> holds (checked after each frame) or the frames run out.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Runtime.QuitRequested) return done();
            Runtime.Frame(FrameDelta);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>A click at a screen point (pixels from the top left): down for one frame, up on the next.</summary>
    public void Click(Vector2 topLeft)
    {
        Input.Tap(topLeft);
        Step(2);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Runtime.Store.Backend.Dispose();
    }
}
