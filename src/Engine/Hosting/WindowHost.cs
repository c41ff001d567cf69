using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Settings of a run in a window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    /// <summary>The window's title, the game's name as players see it.</summary>
    public required string Title { get; init; }
    /// <summary>The window's class, which desktops match to the game's desktop entry: lower case, no spaces.</summary>
    public required string ClassName { get; init; }
    /// <summary>The window's icon, in one or more sizes; none keeps the system's.</summary>
    public IReadOnlyList<Texture2D> Icons { get; init; } = [];
    /// <summary>Tell the game when the player leaves the window (focus lost, minimised); off for runs that play by themselves.</summary>
    public bool WatchFocus { get; init; } = true;
    /// <summary>
    /// The window keeps the size, mode and frame cap it opened with: what the game asks of the display is only
    /// remembered. For a bot that presses every button of the settings page (F11 still works).
    /// </summary>
    public bool FixedWindow { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }
    /// <summary>Save the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames a second to hold to without vsync; 0 runs as fast as it can, for measuring.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Wait for the display's refresh, and where the driver does not, hold to the display's rate.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>4x multisampling. Off by default: software GL pays for it on every pixel.</summary>
    public bool Msaa { get; init; }
    /// <summary>Side of the sun's shadow map in texels; 0 turns sun shadows off.</summary>
    public int ShadowMapSize { get; init; } = 2048;
    public IKeyValueBackend? Store { get; init; }
    /// <summary>The folder of the player's own files (<see cref="Runtime.DataFolder"/>); null for none.</summary>
    public string? DataFolder { get; init; }
    public ILogSink? Log { get; init; }
    /// <summary>Where input comes from instead of the keyboard, mouse and gamepad (a driver that plays the game).</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Where store links and other addresses go; null opens them in the system's browser.</summary>
    public IAddressOpener? AddressOpener { get; init; }
    public int? RandomSeed { get; init; }
    /// <summary>
    /// Called, once the store is flushed, when the window is destroyed under the game or its display goes away, with
    /// what happened; it ends the process (with the program's own exit code). Without it the process ends with 1.
    /// </summary>
    public Action<string>? WindowLost { get; init; }
}

/// <summary>
/// Runs the game in a resizable window on the real clock with real input, drawing and sound. F11 or Alt+Enter
/// switch full screen; F3 shows the developer's overlay. One per process; main thread only.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowOptions options;
    readonly RaylibRenderer renderer;
    readonly IAudioBackend audio;
    readonly RaylibDisplayMode display;
    readonly ILogSink sink;
    readonly Action<Runtime>? content;
    readonly FramePacer pacer;
    readonly AutoQuality auto;
    bool disposed;

    public WindowHost(WindowOptions options, Action<Runtime>? content = null)
    {
        this.options = options;
        // Held until the window is open, so that the display does not reset under it.
        using var probe = DisplayProbe.Connect();
        if (probe.Problem is { } noDisplay) throw new InvalidOperationException(noDisplay);
        sink = options.Log ?? new MemoryLogSink();
        this.content = content;
        // Hidden until the game has put it in its saved size and mode, so it never shows in the wrong one.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        // The window library names the window's class after its first title and takes no class of its own:
        // open it under the class name, then give it its title.
        RL.Raylib.InitWindow(options.Width, options.Height, options.ClassName);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        RL.Raylib.SetWindowTitle(options.Title);
        SetIcons(options.Icons);
        // Escape belongs to the game (pause), not to closing the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        // The pacer holds the rate: the window library's own cap measures only part of the frame.
        RL.Raylib.SetTargetFPS(0);
        pacer = new FramePacer(new StopwatchFrameClock(), options.VSync ? RefreshRate() : options.TargetFps, options.VSync);
        pacer.SyncChanged += SetVSync;
        audio = RaylibAudio.TryOpen(new GameLog(sink));
        display = new RaylibDisplayMode(new GameLog(sink), new PixelSize(options.Width, options.Height),
            options.VSync ? FrameCap.Synced : FrameCap.AtMost(options.TargetFps), SetCap);
        renderer = new RaylibRenderer(options.ShadowMapSize, sink);
        var autoLog = new GameLog(sink);
        auto = new AutoQuality(QualityLadder.Steps.Count, autoLog.Write);
        Runtime = NewRuntime();
        display.Show();
        DisplayLoss.Install(Lost);
    }

    /// <summary>The frame cap the game chose, held by the pacer: vsync at the display's rate, or a rate without it.</summary>
    void SetCap(FrameCap cap) => pacer.SetCap(cap.VSync ? RefreshRate() : cap.Fps, cap.VSync);

    static unsafe void SetIcons(IReadOnlyList<Texture2D> icons)
    {
        if (icons.Count == 0) return;
        var images = new RL.Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                // The pixels are packed red first in memory, rows from the top, as the library's RGBA images are.
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new RL.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The library copies the pixels before it returns.
            fixed (RL.Image* first = images) RL.Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>The window is gone and nothing more can be drawn: what the game holds is saved, and the process ends.</summary>
    void Lost(string what)
    {
        sink.Write($"The game's window was lost: {what}; saving and closing.");
        try { Runtime.Store.Backend.Dispose(); }
        catch (Exception e) { sink.Write($"Saving after the window was lost failed: {e.Message}"); }
        options.WindowLost?.Invoke(what);
        Environment.Exit(1);
    }

    /// <summary>The display's refresh rate; 60 where it says none (a virtual display).</summary>
    static int RefreshRate()
    {
        int rate = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 1000 ? rate : 60;
    }

    static void SetVSync(bool on)
    {
        if (on) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
        else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
    }

    Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Input = options.Input ?? new RaylibInput(new GameLog(sink)),
            Store = options.Store,
            Log = sink,
            Audio = audio,
            AddressOpener = options.AddressOpener ?? new SystemAddressOpener(),
            Display = options.FixedWindow ? new RecordingDisplayMode(display.MonitorSize, display.WindowSize) : display,
            ScreenWidth = RL.Raylib.GetScreenWidth(),
            ScreenHeight = RL.Raylib.GetScreenHeight(),
            RandomSeed = options.RandomSeed,
            DataFolder = options.DataFolder,
        });
        runtime.Focus.Watching = options.WatchFocus;
        runtime.Presenter = renderer;
        runtime.SceneChanged += scene => auto.Restart(scene.Name);
        content?.Invoke(runtime);
        runtime.Log.Write($"Graphics: {QualityLadder.Name(runtime.Graphics.Quality)}.");
        return runtime;
    }

    public Runtime Runtime { get; private set; }

    /// <summary>
    /// Starts the game afresh in this window, as a new start of the program would: every object of the run so
    /// far ends (its sounds with it) and a new runtime with the same devices, store and content takes over. The
    /// window and what it has uploaded stay; a process may open only one window.
    /// </summary>
    public void Restart()
    {
        Runtime.Objects.DestroyScene(keptAliveToo: true);
        Runtime.SceneUnloaded();
        Runtime.Audio.Update();
        Runtime.Gui.ReleaseGpu();
        Runtime.Dispose();
        Runtime = NewRuntime();
    }

    public long Frames => Runtime.Clock.FrameCount;
    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }
    /// <summary>Mean real seconds a frame took, not counting the first few while things upload.</summary>
    public double MeanFrameSeconds { get; private set; }

    public bool LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached.</summary>
    /// <param name="maxFrames">The frame count to stop at instead of the options' one (0 for none).</param>
    public void Run(int? maxFrames = null)
    {
        int max = maxFrames ?? options.MaxFrames;
        const int warmUp = 10;
        double total = 0, slowest = 0;
        int measured = 0;
        string? shot = options.ScreenshotPath is string s ? Path.GetFullPath(s) : null;
        if (shot is not null) Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        var clock = Stopwatch.StartNew();
        bool captured = false;
        // The frame after a change of scene uploads its meshes and textures: worth knowing how long it stalls.
        // The scene loaded before the first frame counts as arriving too.
        string? arrived = Runtime.Scenes.Current.Name.Length > 0 ? Runtime.Scenes.Current.Name : null;
        void Arrived(Scene scene) => arrived = scene.Name;
        Runtime.SceneChanged += Arrived;
        void Rehearsed(string scene) => Runtime.Log.Write($"Scene \"{scene}\" rehearsed in {Runtime.Scenes.LastRehearsalMilliseconds:0} ms while the screen waited.");
        Runtime.Scenes.Rehearsed += Rehearsed;
        while (!RL.Raylib.WindowShouldClose() && !Runtime.QuitRequested && (max == 0 || Frames < max))
        {
            bool last = max > 0 && Frames == max - 1;
            if (last && shot is not null) { renderer.CaptureTo = shot; captured = true; }
            string? firstFrameOf = arrived;
            arrived = null;
            Step();
            if (firstFrameOf is not null)
            {
                GiveBackBuildMemory();
                Runtime.Log.Write($"Scene \"{firstFrameOf}\" built in {Runtime.Scenes.LastBuildMilliseconds:0} ms; its first frame took {clock.Elapsed.TotalMilliseconds:0} ms.");
            }
            if (Frames > warmUp)
            {
                double dt = clock.Elapsed.TotalSeconds;
                total += dt;
                slowest = Math.Max(slowest, dt);
                measured++;
            }
            clock.Restart();
        }
        Runtime.SceneChanged -= Arrived;
        Runtime.Scenes.Rehearsed -= Rehearsed;
        if (shot is not null && !captured)
        {
            // The run ended early: show the last state once more, to have something to save.
            renderer.CaptureTo = shot;
            renderer.Present(Runtime);
        }
        if (shot is not null)
        {
            ScreenshotSaved = renderer.LastCaptureSaved;
            Runtime.Log.Write(ScreenshotSaved ? $"Saved the screen to {shot}." : $"Could not save the screen to {shot}.");
        }
        MeanFrameSeconds = measured > 0 ? total / measured : 0;
        if (measured > 0)
            Runtime.Log.Write($"Window: {Frames} frames at {Runtime.Screen.Width}x{Runtime.Screen.Height}, {MeanFrameSeconds * 1000:0.0} ms a frame on average, {slowest * 1000:0.0} ms at the slowest, {renderer.LastDrawCount} draw calls.");
    }

    /// <summary>
    /// After a scene's first frame: the old scene, the build's scaffolding and the arrays that went to the GPU are
    /// garbage now. A steady frame allocates nothing, so no collection would come for them; one that compacts and
    /// decommits hands their pages back while this frame is slow anyway (LEVEL1: 43 MB committed to 19 in 10-30 ms).
    /// </summary>
    static void GiveBackBuildMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The old scene's native buffers, freed, stay with the C library unless it is asked to give them back: 16 to
        // 45 MB after a level, in 2 to 8 ms.
        NativeHeap.Trim();
    }

    /// <summary>One frame on the real clock, as <see cref="Run"/> runs them (a benchmark drives frames itself).</summary>
    public void Step()
    {
        KeepScreenSize();
        ApplyQuality();
        Runtime.Focus.Report(RL.Raylib.IsWindowFocused(), RL.Raylib.IsWindowMinimized());
        Runtime.Frame(RL.Raylib.GetFrameTime());
        // After the frame, which polled the keys this frame pressed.
        HandleFullScreenKeys();
        // F3: the developer's overlay, gathered from the next frame on.
        if (Runtime.Input.GetKeyDown("f3")) Runtime.Debug.Enabled = !Runtime.Debug.Enabled;
        pacer.EndFrame();
        if (Runtime.Graphics.Quality == GraphicsQuality.Auto)
            auto.Observe(pacer.LastWork, pacer.LastWork + pacer.LastWait, DisplayInterval, pacer.SwapWaits);
    }

    /// <summary>Seconds a frame may take to keep up with the display: the cap's interval, or the refresh rate's with no cap.</summary>
    double DisplayInterval => pacer.Interval > 0 ? pacer.Interval : 1.0 / RefreshRate();

    /// <summary>Puts the rung of the player's quality, or the one Auto settled on, on the renderer and the scene's detail.</summary>
    void ApplyQuality()
    {
        var graphics = Runtime.Graphics;
        int step = RungOverride ?? (graphics.Quality == GraphicsQuality.Auto ? auto.Step : QualityLadder.StepOf(graphics.Quality));
        graphics.Step = step;
        var rung = QualityLadder.Steps[step];
        rung.ApplyTo(Runtime.Detail);
        renderer.ResolutionScale = rung.ResolutionScale;
        renderer.ShadowMapShare = rung.ShadowMapShare;
        renderer.ShadowReach = rung.ShadowReach;
    }

    /// <summary>A rung of the ladder to draw on whatever the quality, so a benchmark can weigh each; null for none.</summary>
    internal int? RungOverride { get; set; }

    /// <summary>The frame pacer, so a benchmark can weigh the cap.</summary>
    internal FramePacer Pacer => pacer;

    /// <summary>Renderers drawn in the last frame, for benchmarks and the frame log.</summary>
    public int LastDrawCount => renderer.LastDrawCount;

    /// <summary>The renderer, so a benchmark can save what it drew.</summary>
    internal RaylibRenderer Renderer => renderer;

    void HandleFullScreenKeys()
    {
        if (FullScreenKeyPressed(Runtime.Input)) display.SetFullScreen(!display.IsFullScreen);
    }

    /// <summary>F11, or the full-screen action (Alt+Enter), in this frame's input, so a tap shorter than a frame counts too.</summary>
    internal static bool FullScreenKeyPressed(InputState input) =>
        input.GetKeyDown("f11") || input.GetActionDown(InputActions.FullScreen);

    void KeepScreenSize()
    {
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Runtime.Screen.Width || h != Runtime.Screen.Height)) Runtime.Screen.Resize(w, h);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Gui.ReleaseGpu();
        renderer.Dispose();
        audio.Dispose();
        Runtime.Dispose();
        Runtime.Store.Backend.Dispose();
        RL.Raylib.CloseWindow();
    }
}

/// <summary>
/// Full screen, the window's size and the frame cap for the Raylib window: full screen takes the monitor's size,
/// and the window gets its own size back when it leaves. Until <see cref="Show"/> the window is hidden and a
/// change of mode waits for it.
/// </summary>
sealed class RaylibDisplayMode(GameLog log, PixelSize windowed, FrameCap cap, Action<FrameCap> applyCap) : IDisplayMode
{
    bool shown, fullScreenWhenShown;

    public event Action<bool>? FullScreenChanged;

    public bool IsFullScreen => shown ? RL.Raylib.IsWindowFullscreen() : fullScreenWhenShown;

    public void Show()
    {
        if (shown) return;
        ApplyFrameCap(cap);
        RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
        shown = true;
        if (fullScreenWhenShown) Switch(true);
    }

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (!shown) fullScreenWhenShown = on;
        else Switch(on);
        FullScreenChanged?.Invoke(on);
    }

    void Switch(bool on)
    {
        if (on)
        {
            windowed = new PixelSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            int monitor = RL.Raylib.GetCurrentMonitor();
            RL.Raylib.SetWindowSize(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
            RL.Raylib.ToggleFullscreen();
            log.Write($"Full screen at {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}.");
        }
        else
        {
            RL.Raylib.ToggleFullscreen();
            RL.Raylib.SetWindowSize(windowed.Width, windowed.Height);
            log.Write($"Windowed at {windowed}.");
        }
    }

    public PixelSize WindowSize => IsFullScreen || !shown ? windowed : new PixelSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    public void SetWindowSize(PixelSize size)
    {
        if (size.IsEmpty || size == WindowSize) return;
        windowed = size;
        if (IsFullScreen) return;
        RL.Raylib.SetWindowSize(size.Width, size.Height);
        if (!shown) return;
        // A window grown where it stood would run off the display: it is centred on its display instead.
        int monitor = RL.Raylib.GetCurrentMonitor();
        var origin = RL.Raylib.GetMonitorPosition(monitor);
        int x = (int)origin.X + Math.Max(0, (RL.Raylib.GetMonitorWidth(monitor) - size.Width) / 2);
        int y = (int)origin.Y + Math.Max(0, (RL.Raylib.GetMonitorHeight(monitor) - size.Height) / 2);
        RL.Raylib.SetWindowPosition(x, y);
        log.Write($"Window size {size}.");
    }

    public PixelSize MonitorSize
    {
        get
        {
            int monitor = RL.Raylib.GetCurrentMonitor();
            return new PixelSize(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
        }
    }

    public FrameCap FrameCap => cap;

    public void SetFrameCap(FrameCap value)
    {
        if (value == cap) return;
        cap = value;
        if (shown) ApplyFrameCap(value);
    }

    // The window's pacer holds the cap.
    void ApplyFrameCap(FrameCap value) => applyCap(value);
}
