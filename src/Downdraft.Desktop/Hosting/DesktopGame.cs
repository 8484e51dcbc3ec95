using System.Diagnostics;
using System.Runtime.InteropServices;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Audio;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Input;
using Downdraft.Desktop.Records;
using Downdraft.Desktop.Rendering;
using Downdraft.Desktop.Scripting;
using Downdraft.Desktop.Video;
using Downdraft.Platform;
using Downdraft.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The window: a portrait, resizable MonoGame window showing the logical screen scaled and
/// letterboxed. Each pass of MonoGame's loop reads the devices, lets the pacer decide how many
/// frames run (60 a second, or the game's target, whatever the monitor), runs them, and draws
/// the logical screen straight into the window's back buffer through a viewport and a scale. Only
/// a screenshot draws into a target of the logical size.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game, IHostWindow, IScreenshots
{
    public const string PausedText = "PAUSED — tap to continue";

    private readonly GraphicsDeviceManager graphics;
    private readonly HostRun run;
    private readonly HostPreferences prefs;
    private readonly string prefsPath;
    private readonly List<PosixSignalRegistration> exitSignals = [];
    private readonly DesktopAudioOutput audio;
    private readonly GamepadVibration vibration;
    private readonly IAssetSource assets;
    private readonly HostLog log;
    private readonly FramePacer pacer = new();
    private readonly Stopwatch loop = new();
    private readonly List<RawInput> events = [];
    private readonly WindowPlacement.Area placement;
    private readonly (int Width, int Height) minimum;
    private readonly DesktopInput input;
    private readonly FrameMeter? meter;
    private readonly TextWriter output;
    private readonly WatchGate watchGate = new();
    private readonly Script? scripted;
    private readonly Task<WebpClip?> splash;
    private long updateTicks;
    private long drawTicks;
    private long updateBytes;
    private long drawBytes;
    private ScriptRunner? script;
    private SdlEventWatch? watch;
    private SpriteBatch? batch;
    private RenderTarget2D? screen;
    private SceneRenderer? renderer;
    private WindowPlacement.Area windowed;
    private PauseState drawnPause;
    private WindowIcon? iconDrawing;
    private bool iconSet;
    private (int Width, int Height)? shrunkTo;
    private volatile bool exitSignalled;
    private bool screenshotsTaken;
    private bool windowDrawn;
    private Scene? firstScene;
    private bool startCollected;

    /// <param name="starting">
    /// The run being put together on a worker while MonoGame starts SDL here; the window waits for
    /// it only once it needs the player's preferences, to place itself.
    /// </param>
    public DesktopGame(Task<WindowedRun> starting, Script? script, TextWriter scriptOutput, string prefsPath, HostLog log, bool? fullscreen, FrameMeter? meter = null)
    {
        // MonoGame's part is done by now: SDL is up, with a hidden window of its own.
        meter?.Timeline?.Mark("game");
        var displays = Displays();
        (run, audio, vibration, splash) = starting.GetAwaiter().GetResult();
        meter?.Timeline?.Mark("run-ready");
        this.meter = meter;
        output = scriptOutput;
        prefs = run.Shell.Prefs;
        this.prefsPath = prefsPath;
        assets = run.Assets;
        this.log = log;
        var logical = run.Screen;
        placement = WindowPlacement.Choose(Remembered(prefs), displays, logical.Width, logical.Height);
        minimum = WindowPlacement.Minimum(WindowPlacement.DisplayOf(placement, displays));
        windowed = placement;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = placement.Width,
            PreferredBackBufferHeight = placement.Height,
            IsFullScreen = fullscreen ?? prefs.Fullscreen,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The back buffer keeps its pixels when the labels' page is drawn into before the frame,
        // so binding it again costs no clear of its own.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Downdraft";
        input = new DesktopInput(run.Session, WindowToLogical);
        run.Shell.Window = this;
        run.Session.PlayPaused += OnPlayPaused;
        scripted = script;

        Window.ClientSizeChanged += (_, _) => KeepMinimumSize();
        Exiting += (_, _) => SavePreferences();

        // Saved whenever the focus moves too, so a kill that gives no warning loses little.
        Activated += (_, _) => SavePreferences();
        Deactivated += (_, _) => SavePreferences();
        ListenForExitSignals();
    }

    /// <summary>The script's failure, if it failed; the window closes and the run reports it.</summary>
    public ScriptException? Failure { get; private set; }

    public Letterbox Letterbox => Letterbox.Fit(run.Screen.Width, run.Screen.Height, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    public void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowed = CurrentWindow();
        }

        graphics.IsFullScreen = !graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = windowed.Width;
            graphics.PreferredBackBufferHeight = windowed.Height;
        }

        graphics.ApplyChanges();
        if (!graphics.IsFullScreen)
        {
            Window.Position = new Point(windowed.X, windowed.Y);
        }
    }

    public bool Fullscreen
    {
        get => graphics.IsFullScreen;
        set
        {
            if (value != graphics.IsFullScreen)
            {
                ToggleFullscreen();
            }
        }
    }

    public void SetCursorVisible(bool visible) => IsMouseVisible = visible;

    public void Quit() => Exit();

    /// <summary>Draws the logical screen as it is now and writes it to a PNG file.</summary>
    public void Save(string path)
    {
        screenshotsTaken = true;
        var s = run.Screen;
        screen ??= new RenderTarget2D(GraphicsDevice, s.Width, s.Height, false, SurfaceFormat.Color, DepthFormat.None);
        renderer!.Prepare(run.Engine, RasterScale());
        GraphicsDevice.SetRenderTarget(screen);
        DrawScreen(new Letterbox(0, 0, s.Width, s.Height, s.Width, s.Height), s.Width, s.Height);
        GraphicsDevice.SetRenderTarget(null);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        screen!.SaveAsPng(file, screen.Width, screen.Height);
    }

    /// <summary>
    /// Starts the run, once the graphics device and its window are made and before the window is
    /// shown (MonoGame shows it when its loop begins): the authored data was checked meanwhile,
    /// and a fault in it ends the run here, before anything is seen. Then the renderer is made.
    /// </summary>
    protected override void Initialize()
    {
        meter?.Timeline?.Mark("device");
        run.Start();
        if (scripted is not null)
        {
            // Made after the start, so the script sees the events of its own frames only.
            script = new ScriptRunner(scripted, run.Session, output, this, FramePacer.FrameSeconds(FramePacer.DefaultRate));
        }

        meter?.Timeline?.Mark("first-scene");
        base.Initialize();
        if (!graphics.IsFullScreen)
        {
            Window.Position = new Point(placement.X, placement.Y);
        }

        // A hint to the window manager; KeepMinimumSize holds it where there is none to respect it.
        SdlNative.SetWindowMinimumSize(Window.Handle, minimum.Width, minimum.Height);
        meter?.Timeline?.Mark("window");
        watch = new SdlEventWatch();
        var driver = SdlNative.CurrentVideoDriver();
        if (driver is "offscreen" or "dummy" or "evdev")
        {
            log.Warning($"no display (SDL video driver '{driver}'): the window cannot be seen; for runs without one use --headless");
        }
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        renderer = new SceneRenderer(GraphicsDevice, assets, log);
        if (splash.GetAwaiter().GetResult() is { } clip)
        {
            renderer.Videos.Keep(GameContent.SplashClip, clip);
        }

        meter?.Timeline?.Mark("renderer");
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        screen?.Dispose();
        batch?.Dispose();
        audio.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (exitSignalled)
        {
            Exit();
            return;
        }

        ApplyIcon();
        events.Clear();
        watch?.Drain(events);
        var (outside, left) = PollPointer();
        if (watchGate.Filter(events, run.Replays.Watching))
        {
            run.Replays.End();
        }

        var guarded = run.Replays.Watching || watchGate.Holding;
        input.Process(events, outside && !guarded, left, guarded ? null : ReadPad());
        vibration.Update();

        var rate = run.Engine.targetFrameRate;
        var frames = loop.IsRunning ? pacer.Advance(Elapsed(), rate) : StartLoop();
        if (frames == 0 && windowDrawn)
        {
            // Nothing due yet (a fast monitor, or no vertical sync at all): sleep until the next
            // frame may start instead of spinning. Rounded up to whole milliseconds, as the sleep
            // counts them: rounded down it woke just short of the frame and polled the loop about
            // ninety times before it. The frame may start a fifth of a frame early, so the
            // oversleep costs nothing, and the time owed is kept.
            var wait = pacer.SecondsUntilNextFrame(rate);
            updateTicks = Stopwatch.GetTimestamp() - started;
            if (wait > 0)
            {
                Thread.Sleep((int)Math.Ceiling(wait * 1000));
            }

            started = Stopwatch.GetTimestamp();
            frames = pacer.Advance(Elapsed(), rate);
        }
        else
        {
            updateTicks = 0;
        }

        for (var i = 0; i < frames; i++)
        {
            if (!RunFrame() || run.Session.QuitRequested)
            {
                Exit();
                return;
            }
        }

        CollectStartOnce();
        updateTicks += Stopwatch.GetTimestamp() - started;
        updateBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (frames == 0 && windowDrawn && drawnPause == run.Session.Pause)
        {
            SuppressDraw();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        drawBytes = GC.GetAllocatedBytesForCurrentThread();
        var pp = GraphicsDevice.PresentationParameters;
        meter?.Timeline?.Mark("updated");
        windowDrawn = true;
        renderer!.Prepare(run.Engine, RasterScale());
        meter?.Timeline?.Mark("prepared");
        DrawScreen(Letterbox, pp.BackBufferWidth, pp.BackBufferHeight);
        meter?.Timeline?.Mark("drawn");
        base.Draw(gameTime);
        drawTicks = Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Presents the frame; the meter, when measuring, counts the present with the draw.</summary>
    protected override void EndDraw()
    {
        // Counted since the last present, which starts them afresh.
        var metrics = GraphicsDevice.Metrics;
        meter?.AddCalls(metrics.DrawCount, metrics.ClearCount);
        var started = Stopwatch.GetTimestamp();
        base.EndDraw();

        // Drawn once the first frame is up, so the icon's vector library never delays that frame.
        iconDrawing ??= WindowIcon.Start(WindowIcon.SvgPath, log);
        if (meter is null)
        {
            return;
        }

        meter.Add(updateTicks, drawTicks + (Stopwatch.GetTimestamp() - started), updateBytes, GC.GetAllocatedBytesForCurrentThread() - drawBytes);
        if (meter.Done)
        {
            var pp = GraphicsDevice.PresentationParameters;
            meter.Report(output, pp.BackBufferWidth, pp.BackBufferHeight, run.Screen.Width, run.Screen.Height);
            Exit();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            run.Session.PlayPaused -= OnPlayPaused;
            foreach (var signal in exitSignals)
            {
                signal.Dispose();
            }

            script?.Dispose();
            watch?.Dispose();
        }

        base.Dispose(disposing);
    }

    private static WindowPlacement.Area? Remembered(HostPreferences p) =>
        p is { WindowX: { } x, WindowY: { } y, WindowWidth: { } w, WindowHeight: { } h } ? new WindowPlacement.Area(x, y, w, h) : null;

    private static List<WindowPlacement.Area> Displays()
    {
        var list = new List<WindowPlacement.Area>();
        try
        {
            var count = SdlNative.GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                if (SdlNative.GetDisplayUsableBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
                {
                    list.Add(new WindowPlacement.Area(r.X, r.Y, r.W, r.H));
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the display list the window opens at the size of the current mode.
        }

        if (list.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            list.Add(new WindowPlacement.Area(0, 0, mode.Width, mode.Height));
        }

        return list;
    }

    private bool RunFrame()
    {
        if (run.Replays.Watching && !run.Session.IsRunning)
        {
            // A lost focus pauses the replay too; its recorded frames wait.
            return true;
        }

        if (run.Replays.Next(goOn: true) is { } watched)
        {
            run.Session.Tick(watched.Reading);
            return true;
        }

        var step = ScriptStep.Frame();
        if (script is not null)
        {
            try
            {
                step = script.Next();
            }
            catch (ScriptException e)
            {
                Failure = e;
                return false;
            }

            switch (step.Kind)
            {
                case ScriptStepKind.Quit:
                    return false;
                case ScriptStepKind.Finished:
                    // The script has set the scene up; the window stays for whoever is watching.
                    script.Dispose();
                    script = null;
                    step = ScriptStep.Frame();
                    break;
            }
        }

        run.Session.Tick(step.Reading);
        return true;
    }

    /// <summary>The first pass runs a frame at once, so the first picture waits for no frame time after start-up.</summary>
    private int StartLoop()
    {
        loop.Start();
        return 1;
    }

    /// <summary>
    /// The start-up's garbage (the asset checks, the first scene, the first rasters and labels)
    /// is collected once, in the frame the first scene gives way to the next, a load already
    /// hidden by the splash: left, it brought the first collection into the middle of a round.
    /// </summary>
    private void CollectStartOnce()
    {
        if (startCollected)
        {
            return;
        }

        var scene = run.Engine.Scenes.activeScene;
        firstScene ??= scene;
        if (scene is not null && !ReferenceEquals(scene, firstScene))
        {
            startCollected = true;
            GC.Collect();
        }
    }

    private double Elapsed()
    {
        var seconds = loop.Elapsed.TotalSeconds;
        loop.Restart();
        return seconds;
    }

    /// <summary>
    /// Draws the logical screen into <paramref name="box"/> of the surface that is set. The bars
    /// beside it, when there are any, are cleared black; the screen itself is cleared once, by the
    /// renderer.
    /// </summary>
    private void DrawScreen(Letterbox box, int surfaceWidth, int surfaceHeight)
    {
        var device = GraphicsDevice;
        device.Viewport = new Viewport(0, 0, surfaceWidth, surfaceHeight);
        if (box.Width <= 0 || box.Height <= 0)
        {
            device.Clear(XnaColor.Black);
            return;
        }

        var bars = box.X > 0 || box.Y > 0 || box.Width < surfaceWidth || box.Height < surfaceHeight;
        if (bars)
        {
            device.Clear(XnaColor.Black);
        }

        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        var toSurface = Matrix.CreateScale(box.Width / (float)box.LogicalWidth, box.Height / (float)box.LogicalHeight, 1f);
        var b = batch!;
        renderer!.Draw(b, run.Engine, toSurface, wholeSurface: !bars);
        drawnPause = run.Session.Pause;
        if (run.Replays.Watching)
        {
            DrawReplayBadge(toSurface);
        }

        // The game's own pause menu stands in for the bare notice where there is one.
        if (drawnPause != PauseState.Running && !run.Engine.IsGamePaused)
        {
            var s = run.Screen;
            SceneRenderer.Begin(b, toSurface);
            renderer.FillScreen(b, s.Width, s.Height, new RgbaColor(0f, 0f, 0f, 0.6f));
            renderer.DrawLabel(b, PausedText, new Vector2(s.Width / 2f, s.Height / 2f), s.Height / 24f, RgbaColor.White, run.Engine.Screen);
            b.End();
        }

        device.Viewport = new Viewport(0, 0, surfaceWidth, surfaceHeight);
    }

    /// <summary>
    /// Window pixels per logical pixel that art is rasterized for: the window's, and at least one
    /// in a scripted run, whose screenshots are of the logical screen.
    /// </summary>
    private float RasterScale()
    {
        var scale = (float)Letterbox.Scale;
        return script is not null || screenshotsTaken ? MathF.Max(1f, scale) : scale;
    }

    /// <summary>A red "REPLAY" tag clear of the interface, so a watched round is never taken for play.</summary>
    private void DrawReplayBadge(Matrix toSurface)
    {
        var s = run.Screen;
        var b = batch!;
        var centre = ReplayBadge.Centre(s, ReplayBadge.HudShown(run.Engine.Scenes.activeScene));
        SceneRenderer.Begin(b, toSurface);
        renderer!.DrawLabel(b, ReplayBadge.For(run.Engine.IsGamePaused), centre, ReplayBadge.Size(s), new RgbaColor(1f, 0.3f, 0.3f), run.Engine.Screen);
        b.End();
    }

    private Vector2 WindowToLogical(int x, int y)
    {
        // SDL reports points; the back buffer has pixels, more of them on a high-DPI display.
        SdlNative.GetWindowSize(Window.Handle, out var w, out var h);
        var pp = GraphicsDevice.PresentationParameters;
        var sx = w > 0 ? pp.BackBufferWidth / (float)w : 1f;
        var sy = h > 0 ? pp.BackBufferHeight / (float)h : 1f;
        return Letterbox.ToLogical(x * sx, y * sy);
    }

    private (bool Outside, bool LeftDown) PollPointer()
    {
        var buttons = SdlNative.GetGlobalMouseState(out var gx, out var gy);
        SdlNative.GetWindowPosition(Window.Handle, out var wx, out var wy);
        SdlNative.GetWindowSize(Window.Handle, out var ww, out var wh);
        var outside = gx < wx || gy < wy || gx >= wx + ww || gy >= wy + wh;
        return (outside, (buttons & SdlNative.LeftButtonMask) != 0);
    }

    /// <summary>The first pad's buttons; all up without a pad, so pulling the pad out lets go of what it held.</summary>
    private static PadButtons ReadPad()
    {
        // The framework's pad state costs an allocation per call even with no pad; the game polls it on every pass of its loop.
        if (SdlNative.NumJoysticks() <= 0)
        {
            return new PadButtons(false, false, false, Connected: false);
        }

        var state = GamePad.GetState(PlayerIndex.One);
        const float Stick = 0.5f;
        var s = state.ThumbSticks.Left;
        return state.IsConnected
            ? new PadButtons(
                state.Buttons.A == ButtonState.Pressed,
                state.Buttons.B == ButtonState.Pressed,
                state.Buttons.Start == ButtonState.Pressed,
                Up: state.DPad.Up == ButtonState.Pressed || s.Y > Stick,
                Down: state.DPad.Down == ButtonState.Pressed || s.Y < -Stick,
                Left: state.DPad.Left == ButtonState.Pressed || s.X < -Stick,
                Right: state.DPad.Right == ButtonState.Pressed || s.X > Stick)
            : new PadButtons(false, false, false, Connected: false);
    }

    private WindowPlacement.Area CurrentWindow()
    {
        var b = Window.ClientBounds;
        return new WindowPlacement.Area(Window.Position.X, Window.Position.Y, b.Width, b.Height);
    }

    /// <summary>
    /// Ctrl+C and SIGTERM end the run as closing the window does, on the game's own thread, so
    /// the preferences and the stored settings are saved. A second signal ends it at once.
    /// </summary>
    private void ListenForExitSignals()
    {
        void OnSignal(PosixSignalContext context)
        {
            if (!exitSignalled)
            {
                context.Cancel = true;
                exitSignalled = true;
            }
        }

        try
        {
            exitSignals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
            exitSignals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
            // A system without them ends the process its own way.
        }
    }

    private void ApplyIcon()
    {
        if (!iconSet && iconDrawing?.TryApply(Window.Handle) == true)
        {
            iconSet = true;
        }
    }

    private void KeepMinimumSize()
    {
        var b = Window.ClientBounds;
        if (graphics.IsFullScreen || (b.Width >= minimum.Width && b.Height >= minimum.Height))
        {
            shrunkTo = null;
            return;
        }

        // A window manager that sets the same small size again after a correction insists on
        // it (a tiling one): giving way ends what would be an endless exchange of resizes.
        if (shrunkTo == (b.Width, b.Height))
        {
            return;
        }

        shrunkTo = (b.Width, b.Height);
        graphics.PreferredBackBufferWidth = Math.Max(b.Width, minimum.Width);
        graphics.PreferredBackBufferHeight = Math.Max(b.Height, minimum.Height);
        graphics.ApplyChanges();
    }

    private void OnPlayPaused(bool paused)
    {
        audio.SetHostPaused(paused);
        if (paused)
        {
            vibration.Stop();
        }
    }

    private void SavePreferences()
    {
        if (!graphics.IsFullScreen)
        {
            windowed = CurrentWindow();
        }

        prefs.Fullscreen = graphics.IsFullScreen;
        prefs.WindowX = windowed.X;
        prefs.WindowY = windowed.Y;
        prefs.WindowWidth = windowed.Width;
        prefs.WindowHeight = windowed.Height;
        prefs.Save(prefsPath, log.Warning);
    }
}
