using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rickshaw.Backend.Audio;
using Rickshaw.Backend.Drawing;
using System.Numerics;
using Rickshaw.Backend.Input;
using Rickshaw.Backend.Ui;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The game's native window: runs a world on the real clock (or a fixed one for automation), feeds the
/// devices into its input, draws every frame, pumps the audio device, and handles the window's own keys:
/// F11 or Alt+Enter for fullscreen, F3 for the frame-time overlay, F4 for physics debug drawing. Escape
/// belongs to the game; closing the window asks the world to quit.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const float FixedFrameTime = 1f / 60f;

    /// <summary>Milliseconds of texture uploads one start-up frame may spend (a frame of 60 Hz is 16.7).</summary>
    private const double StartupUploadBudgetMs = 12;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly StageTimer stages = new();
    private readonly InputDevices devices = new();
    private readonly FrameOverlay overlay = new();
    private readonly Action drawStep;
    private long lastTicks;
    private bool afterStartupScreen;
    private long lastStartupFrameTicks;
    private long drawTicks;
    private bool closed;
    private FramePacer? pacer;
    private readonly int frameRateCap;
    private bool vsync;
    private bool fixedClock;

    // The size reaches Raylib with the next window events, a frame after a fullscreen toggle: the log
    // line waits for it, up to this many frames.
    private int sizeLogFrames;
    private (int W, int H) sizeBeforeToggle;

    private WindowHost(World world, WindowOptions options)
    {
        frameRateCap = options.FrameRateCap;
        vsync = options.Vsync;
        World = world;
        Options = options;
        world.AddSystem(stages);
        drawStep = DrawAll;
        Renderer = new SceneRenderer();
        Audio = new AudioOutput();
    }

    public World World { get; }

    public WindowOptions Options { get; }

    public SceneRenderer Renderer { get; }

    public AudioOutput Audio { get; }

    /// <summary>Run on a fixed 1/60 s clock (game and real time) instead of the real one: scripts and benchmarks.</summary>
    public bool FixedClock
    {
        get => fixedClock;
        set
        {
            fixedClock = value;
            if (value)
            {
                pacer?.Release();
            }
        }
    }

    /// <summary>True while the frame rate is capped because vsync is off or not honoured.</summary>
    public bool FrameRateCapped => pacer?.Capping ?? false;

    /// <summary>Read the keyboard, mouse and gamepad; off while a script drives the input.</summary>
    public bool DeviceInput { get; set; } = true;

    /// <summary>
    /// Called at the end of every drawn frame (and of every frame of the benchmark's reference), before
    /// the buffer swap, while the frame's picture is still in the back buffer: for capturing it.
    /// </summary>
    public Action? BeforeSwap { get; set; }

    /// <summary>The start's real-time costs from the process's launch (see <see cref="StartupTimeline"/>).</summary>
    public StartupTimeline Timeline { get; private set; } = new(TimeSpan.Zero);

    /// <summary>False once the window was closed or the world quit.</summary>
    public bool Running => !closed && !World.HasQuit;

    /// <summary>The drawing area in pixels (at least 1 × 1, also while minimised).</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Draws the world's interface over the scene (when the world has one).</summary>
    public UiRenderer? Interface { get; private set; }

    /// <summary>
    /// The size the interface is laid out at; null follows the window. Pointer positions are in the
    /// layout's pixels, so a fixed layout makes scripted clicks independent of the window's size.
    /// </summary>
    public Vector2? InterfaceLayoutSize { get; set; }

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> when there is no display.</summary>
    public static WindowHost Open(World world, WindowOptions options, StartupTimeline? timeline = null)
    {
        if (!Display.IsAvailable())
        {
            throw new InvalidOperationException(Display.MissingMessage);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa >= 4)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 driver?).");
        }

        // Escape is a game key (pause, back); the window closes only through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var host = new WindowHost(world, options);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        host.Renderer.Load();
        host.ConnectInterface();
        if (options.Audio && host.Audio.Open() && world.FindService<AudioMixer>() is { } mixer)
        {
            var ring = new AudioRing();
            mixer.AttachOutput(ring);
            host.Audio.Source = ring;
        }

        if (world.FindService<RenderWorld>() is { } rw)
        {
            rw.Quality.ActiveAntiAliasingSamples = options.Msaa >= 4 ? 4 : 0;
        }

        host.UpdateSize();
        host.pacer = new FramePacer(options.FrameRateCap, options.Vsync, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        host.lastTicks = host.clock.ElapsedTicks;
        host.Timeline = timeline ?? host.Timeline;
        host.Timeline.WindowOpened();
        return host;
    }

    private void ConnectInterface()
    {
        if (UiSystem.Find(World) is not { } ui)
        {
            return;
        }

        Interface = new UiRenderer(ui, Renderer.GetTexture)
        {
            RenderTargets = (object target, out Texture2D texture) =>
            {
                if (target is Rickshaw.Runtime.Rendering.RenderTexture rt)
                {
                    texture = Renderer.GetRenderTexture(rt);
                    return true;
                }

                texture = default;
                return false;
            },
        };
    }

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (Running)
        {
            Frame();
        }
    }

    /// <summary>One frame: window events, input, the world's frame with drawing, the buffer swap, audio.</summary>
    public void Frame()
    {
        if (!Running)
        {
            return;
        }

        if (Raylib.WindowShouldClose())
        {
            closed = true;
            World.RequestQuit();
            return;
        }

        var now = clock.ElapsedTicks;
        var dt = FixedClock ? FixedFrameTime : (float)((now - lastTicks) / (double)Stopwatch.Frequency);
        lastTicks = now;
        if (afterStartupScreen)
        {
            // The first scene's first frame: the start-up screen's seconds are not game time, and taken
            // as one frame they would run a third of a second of physics steps at once.
            afterStartupScreen = false;
            dt = MathF.Min(dt, FixedFrameTime);
        }

        if (!FixedClock)
        {
            pacer?.Record(dt);
        }

        ApplyDisplayRequests();
        UpdateSize();
        LogSizeAfterToggle();
        if (DeviceInput)
        {
            devices.Poll(World.Input, dt);
        }

        World.FindService<RenderWorld>()?.SetScreenSize(Width, Height);
        if (UiSystem.Find(World) is { } ui)
        {
            ui.ScreenSize = InterfaceLayoutSize ?? new Vector2(Width, Height);
        }

        var frameStart = Stopwatch.GetTimestamp();
        drawTicks = 0;
        Raylib.BeginDrawing();
        World.Input.BeginFrame(dt);
        if (DeviceInput)
        {
            HandleWindowKeys();
        }

        HandleOverlayKeys();
        World.Frame(dt, drawStep);
        stages.EndFrame();
        var frameTicks = Stopwatch.GetTimestamp() - frameStart;
        overlay.Record(frameTicks, stages.PhysicsTicks, drawTicks, dt);
        if (overlay.Visible && !Raylib.IsWindowMinimized())
        {
            overlay.Draw();
        }

        DrawNotice(clock.Elapsed.TotalSeconds);

        BeforeSwap?.Invoke();
        Raylib.EndDrawing();
        Audio.Pump();
        if (Timeline.Recording)
        {
            Timeline.Frame(World.Scenes.ActiveScene?.Name ?? StartupTimeline.StartupScreenStep);
        }

        if (World.QuitRequested && !World.HasQuit)
        {
            World.Quit();
        }
    }

    /// <summary>
    /// One frame of the start-up screen, drawn while the first scene is prepared: the look's backdrop
    /// colour, its title centred and a bar filled to <paramref name="progress"/>. The world does not
    /// advance. Keeps the window responsive (it can be closed) and the audio device fed. Its frames come
    /// at most at the frame-rate cap, so that a display that does not hold them back leaves the cores to
    /// the preparation instead of drawing the same picture hundreds of times a second.
    /// </summary>
    /// <param name="uploads">Pictures to put on the GPU in this frame, those ready taken in order while the
    /// frame stays short; each is drawn once, invisibly, so that the driver has set up all it needs to draw it.</param>
    public void StartupFrame(StartupScreen look, float progress, StartupUploads? uploads = null)
    {
        if (!Running)
        {
            return;
        }

        if (Raylib.WindowShouldClose())
        {
            closed = true;
            World.RequestQuit();
            return;
        }

        UpdateSize();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(look.BackgroundColor);
        if (Interface?.Font is { } font)
        {
            // Sized and placed as the start cover that follows lays its title out, so that nothing jumps.
            var scale = MathF.Min(Width / 1920f, Height / 1080f);
            var size = look.TitleSize * scale;
            var width = font.MeasureWidth(look.Title, size);
            var x = (Width - width) * 0.5f;
            var y = (Height * 0.5f) - (size * UiFont.LineFactor * 0.5f);
            foreach (var c in look.Title)
            {
                x += font.DrawChar(c, new Vector2(x, y), size, look.ForegroundColor);
            }

            var barW = 600f * scale;
            var barH = MathF.Max(2f, 8f * scale);
            var barX = (Width - barW) * 0.5f;
            var barY = (Height * 0.5f) + (140f * scale);
            Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW, barH), 1f, 6, look.BarTrackColor);
            Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW * Math.Clamp(progress, 0f, 1f), barH), 1f, 6, look.ForegroundColor);
        }

        var began = Stopwatch.GetTimestamp();
        while (uploads != null && Stopwatch.GetElapsedTime(began).TotalMilliseconds < StartupUploadBudgetMs && uploads.TryTakeReady(out var picture))
        {
            var gpu = Renderer.GetTexture(picture);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, new Color(255, 255, 255, 1));
        }

        BeforeSwap?.Invoke();
        Raylib.EndDrawing();
        PaceStartupFrame();
        Audio.Pump();
        Timeline.Frame(StartupTimeline.StartupScreenStep);
        afterStartupScreen = true;
    }

    /// <summary>Waits out what is left of the frame-rate cap's frame since the last start-up frame (not under a fixed clock).</summary>
    private void PaceStartupFrame()
    {
        if (!FixedClock && frameRateCap > 0)
        {
            var left = (1.0 / frameRateCap) - ((clock.ElapsedTicks - lastStartupFrameTicks) / (double)Stopwatch.Frequency);
            if (left > 0.001)
            {
                Raylib.WaitTime(left);
            }
        }

        lastStartupFrameTicks = clock.ElapsedTicks;
    }

    private void DrawAll()
    {
        if (DeviceInput)
        {
            // The window's events are read again between the update and the drawing, the frame's long
            // part, so that a click or tap shorter than a frame lands between two reads and is seen.
            Raylib.PollInputEvents();
            devices.Sample();
        }

        var start = Stopwatch.GetTimestamp();
        DrawScene();
        drawTicks = Stopwatch.GetTimestamp() - start;
    }

    private void DrawScene()
    {
        // A minimised window has no drawing area worth the work.
        if (Raylib.IsWindowMinimized())
        {
            return;
        }

        Renderer.Draw(World, Width, Height);
        Interface?.Draw(Width, Height);
    }

    /// <summary>
    /// One frame of the benchmark's reference: what the last frame drew, replayed by a plain loop of
    /// drawing calls with the same shader (see <see cref="SceneRenderer.DrawBareFrame"/>). The world does
    /// not advance. Returns the milliseconds of the drawing and the buffer swap.
    /// </summary>
    public double DrawBareFrame() =>
        Raylib.IsWindowMinimized() ? 0 : Renderer.DrawBareFrame(World, Width, Height, Interface != null ? UiSystem.Find(World) : null, Interface?.Font, BeforeSwap);

    /// <summary>
    /// Saves a PNG of the current state, drawn again into a render texture (reading the window's own
    /// buffer after the swap is undefined on some drivers). The world does not advance.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "the picture's folder cannot be made (" + e.Message + ")";
            return false;
        }

        if (Directory.Exists(full))
        {
            error = full + " is a folder";
            return false;
        }

        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Renderer.DrawTextureCameras(World);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Renderer.DrawWindowCameras(World, Width, Height);
            Interface?.Draw(Width, Height);
            DrawNotice(null);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                error = "the picture could not be written to " + full;
                return false;
            }

            Log.Info("Screenshot saved to " + full);
            return true;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The player notice on top of everything; <paramref name="realNow"/> advances it (null: as it is).</summary>
    private void DrawNotice(double? realNow)
    {
        if (World.FindService<PlayerNotices>() is not { } notices)
        {
            return;
        }

        if (realNow is { } now)
        {
            notices.Update(now);
        }

        if (notices.Current is { } text && !Raylib.IsWindowMinimized())
        {
            NoticeBar.Draw(text, Width, Height, Interface?.Font);
        }
    }

    private void LogSizeAfterToggle()
    {
        if (sizeLogFrames == 0 || (--sizeLogFrames > 0 && (Width, Height) == sizeBeforeToggle))
        {
            return;
        }

        sizeLogFrames = 0;
        Log.Info("Window " + Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture)
            + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? " (fullscreen)" : ""));
    }

    private void UpdateSize()
    {
        // Minimised or squeezed to nothing, the size stays at least 1 × 1 so aspect ratios stay finite.
        Width = Math.Max(1, Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>F11 or Alt+Enter, read from the world's input so that a quick tap counts as the game's keys do.</summary>
    private void HandleWindowKeys()
    {
        var input = World.Input;
        var alt = input.IsDown(Rickshaw.Runtime.Input.Key.LeftAlt) || input.IsDown(Rickshaw.Runtime.Input.Key.RightAlt);
        if (input.WasPressed(Rickshaw.Runtime.Input.Key.F11) || (alt && input.WasPressed(Rickshaw.Runtime.Input.Key.Enter)))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// The overlay keys, read from the world's input once the frame's keys are in (so that a script's
    /// "press F4" works as a player's does): F3 the frame times, F4 the physics debug drawing.
    /// </summary>
    private void HandleOverlayKeys()
    {
        if (World.Input.WasPressed(Key.F3))
        {
            overlay.Visible = !overlay.Visible;
        }

        if (World.Input.WasPressed(Key.F4))
        {
            Renderer.PhysicsDebug = !Renderer.PhysicsDebug;
            if (World.FindService<RenderWorld>() is { } rw)
            {
                rw.Debug.Enabled = Renderer.PhysicsDebug;
            }
        }
    }

    /// <summary>
    /// The settings' display requests (fullscreen, vsync, a window size), applied here at the start of
    /// a frame, and the window's state as the settings read it. Under a fixed clock (scripts) vsync is
    /// only recorded: such runs never wait for the display.
    /// </summary>
    private void ApplyDisplayRequests()
    {
        var display = DisplayControl.Of(World);
        display.HasWindow = true;
        var (fullscreen, sync, size) = display.TakeRequests();
        var isFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen is { } f && f != isFullscreen)
        {
            ToggleFullscreen();
            isFullscreen = f;
        }

        if (sync is { } v && v != vsync)
        {
            vsync = v;
            if (!FixedClock)
            {
                if (v)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }

                pacer = new FramePacer(frameRateCap, v, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            }
        }

        if (size is { } s && !isFullscreen)
        {
            Resize(s.Width, s.Height);
        }

        display.Fullscreen = isFullscreen;
        display.Vsync = vsync;
        display.Width = Width;
        display.Height = Height;
    }

    /// <summary>Switches between the window and borderless fullscreen on the current monitor.</summary>
    public void ToggleFullscreen()
    {
        sizeBeforeToggle = (Width, Height);
        Raylib.ToggleBorderlessWindowed();
        sizeLogFrames = 10;
    }

    /// <summary>Resizes the window (tests; the player drags its border).</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        UpdateSize();
    }

    public void Dispose()
    {
        World.RemoveSystem(stages);
        World.FindService<AudioMixer>()?.DetachOutput();
        Audio.Dispose();
        Interface?.Dispose();
        devices.Dispose();
        Renderer.Unload();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }

        closed = true;
    }
}
