using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Mirovel.Desktop.Audio;
using Mirovel.Desktop.Input;
using Mirovel.Desktop.Rendering;
using Mirovel.Desktop.Ui;
using Mirovel.Engine;
using Mirovel.Game;
using Mirovel.Game.Platform;
using Raylib_cs;

namespace Mirovel.Desktop;

/// <summary>
/// The desktop host: a resizable raylib window, the frame loop, drawing, input, sound and the screenshot option.
/// Each frame it reads the window's size and input into the runtime, runs one frame of it (whose draw phase
/// draws the scene and the UI), then plays what the frame asked for.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string WindowTitle = "Mirovel";

    /// <summary>Exit code of a copy started on a data folder another running copy holds.</summary>
    public const int AlreadyRunningExitCode = 3;

    private readonly DesktopOptions m_options;
    private readonly Stopwatch m_statsClock = new();
    private GpuCache? m_gpu;
    private AllocationLog? m_alloc;
    private SceneRenderer? m_scene;
    private UiRenderer? m_ui;
    private FileLogSink? m_logFile;
    private IPreferenceStore? m_store;
    private LocalSocialService? m_social;
    private readonly DesktopShareHost m_share = new();
    // Made once: a new delegate each frame would be garbage.
    private readonly Func<string, bool> m_captureShared;
    private DataFolderLock? m_folderLock;
    private bool m_captureFailed;
    private AudioOutput? m_audio;
    private DesktopInput? m_input;
    private readonly DesktopDisplay m_display;
    private bool m_hadFocus;
    private bool m_windowOpen;
    private bool m_drewThisFrame;
    private bool m_captureThisFrame;
    private bool m_captured;
    private string? m_keyShot;
    private Selectable? m_lastHighlight;
    private int m_statsFrames;
    private long m_ticksFrame;
    private long m_ticksScene;
    private long m_ticksPresent;
    private long m_ticksUi;
    private TimeSpan m_cpuAtLastReport;
    private long m_allocatedAtLastReport;

    public DesktopHost(DesktopOptions options)
    {
        m_options = options;
        m_display = new DesktopDisplay(options.Fullscreen, measuring: options.Stats || options.Frames != null);
        m_captureShared = path => Capture(path, required: false);
        Runtime = new Runtime(options.Seed);
        Runtime.Current = Runtime;
        var app = Runtime.App;
        app.Version = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
#if DEBUG
        app.IsDebugBuild = true;
#endif
        app.Hooks = new DesktopPlatformHooks(Runtime.Log);
    }

    /// <summary>
    /// The data folder, the log (console and file), and the services the game is installed with: the settings,
    /// the player's store, the analytics log.
    /// </summary>
    private GameServices StartServices()
    {
        var log = Runtime.Log;
        var folder = Runtime.App.DataPath;
        m_logFile = PlatformLog.AddSinks(log, folder);
        log.Info($"Mirovel {Runtime.App.Version}; data folder {folder}");
        var settings = GameSettings.Load(AppContext.BaseDirectory, m_options.SettingArguments, log);
        m_store = PreferenceStoreFactory.Open(folder, log);
        m_social = SocialStoreFactory.Open(folder, log);
        return new GameServices
        {
            Store = m_store,
            Social = m_social,
            Share = m_share,
            Display = m_display,
            Settings = settings,
            Analytics = new AnalyticsLog(folder),
            Notifications = new StoredNotificationService(m_store, new NotifySendNotifier(log), log),
            Log = log,
        };
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Opens the window and builds the services, lets <paramref name="install"/> install the game with them,
    /// and runs until the window closes.
    /// </summary>
    public int Run(Action<Runtime, GameServices> install)
    {
        // Before anything reads the records: a second copy on the same folder must not touch them.
        var folder = DataFolder.Resolve(m_options.Game.DataDir);
        m_folderLock = DataFolderLock.TryAcquire(folder);
        if (m_folderLock == null)
        {
            Console.Error.WriteLine("Mirovel: " + DataFolderLock.AlreadyRunningMessage(folder));
            return AlreadyRunningExitCode;
        }

        Runtime.App.DataPath = folder;
        // Opening the store and reading the settings take about as long as opening the window: do both at once.
        var services = Task.Run(StartServices);
        if (!OpenWindow())
        {
            services.GetAwaiter().GetResult();
            Runtime.Log.Error("No window could be opened: the game needs an X display (DISPLAY) with OpenGL 3.3.");
            return 1;
        }

        // Meanwhile: a native call first made mid-run would allocate its stub in that frame.
        _ = NativeCalls.BindAhead();
        m_gpu = new GpuCache();
        m_scene = new SceneRenderer(m_gpu);
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), Runtime.Log);
        Runtime.Ui.Fonts = fonts;
        m_ui = new UiRenderer(m_gpu, fonts);
        services.GetAwaiter().GetResult();
        m_audio = new AudioOutput(Runtime.Log);
        m_input = new DesktopInput();
        Runtime.Draw = DrawFrame;

        install(Runtime, services.Result);

        // A termination request (logout, kill) ends the loop like closing the window does.
        var stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop = true;
        });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c =>
        {
            c.Cancel = true;
            stop = true;
        });

        var frames = 0L;
        var frameLog = m_options.FrameLog != null ? new FrameLog(m_options.Frames ?? 10_000) : null;
        m_alloc = m_options.AllocationLog != null ? new AllocationLog(Runtime) : null;
        m_statsClock.Start();
        while (!stop && !Raylib.WindowShouldClose() && !Runtime.App.QuitRequested)
        {
            // The whole turn of the loop is the frame: what the host does between frames counts too.
            frameLog?.BeginFrame();
            m_alloc?.BeginFrame();
            m_alloc?.Enter(m_alloc.Input);
            m_input!.CollectTaps();
            m_alloc?.Exit();
            if (m_input.Pressed(KeyboardKey.F11))
            {
                // Through the stored setting, so the settings screen and the next launch agree with the window.
                DisplaySettings.SetFullscreen(!m_display.IsFullscreen);
            }

            if (m_input.Pressed(KeyboardKey.Q) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
            {
                break;
            }

            frames++;
            m_captureThisFrame = m_options.ScreenshotPath != null && frames == m_options.Frames;
            if (m_input.Pressed(KeyboardKey.F12) && Runtime.App.DataPath.Length > 0)
            {
                // F12 keeps a picture of this frame in the data folder's screenshots.
                m_keyShot = Path.Combine(Runtime.App.DataPath, "screenshots", $"mirovel-{DateTime.Now:yyyyMMdd-HHmmss}-{frames}.png");
            }

            var app = Runtime.App;
            app.ScreenWidth = Raylib.GetScreenWidth();
            app.ScreenHeight = Raylib.GetScreenHeight();
            Runtime.SetApplicationPaused(Raylib.IsWindowMinimized() || LostFocus());
            m_audio!.Silenced = Runtime.ApplicationPaused;

            // The first frame has no measured time yet; later ones use the real time between frames (unless the
            // clock is told to step evenly).
            var dt = (frames == 1 || m_options.FixedStep ? 1f / 60f : Raylib.GetFrameTime()) * m_options.Speed;
            m_alloc?.Enter(m_alloc.Input);
            m_input.Fill(Runtime.Input, dt);
            m_alloc?.Exit();
            m_drewThisFrame = false;
            var start = Stopwatch.GetTimestamp();
            Runtime.RunFrame(dt);
            m_alloc?.Enter(m_alloc.Highlight);
            NoteHighlight();
            m_alloc?.Exit();
            if (!m_drewThisFrame)
            {
                // The runtime had no draw phase this frame; still present one, so the window stays alive.
                DrawFrame(Runtime);
            }

            m_alloc?.Enter(m_alloc.Sound);
            m_audio.Update(Runtime.Audio);
            m_alloc?.Exit();
            m_ticksFrame += Stopwatch.GetTimestamp() - start;
            if (frames == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Runtime.Log.Info($"First frame shown {sinceStart.TotalMilliseconds:F0} ms after launch.");
            }

            ReportStats();
            var last = m_options.Frames is { } limit && frames >= limit;
            if (frameLog != null)
            {
                frameLog.EndFrame(m_scene!.LastFrame, RunProbe.IsDriving(Runtime), RunProbe.ChunksLaid, RunProbe.CoinsCollected, RunProbe.RecordRequests);
                if (last)
                {
                    m_scene.ExportVisible(m_options.FrameLog + ".geom", Runtime);
                }
            }

            m_alloc?.EndFrame(frames);

            if (last)
            {
                break;
            }
        }

        frameLog?.Write(m_options.FrameLog!);
        m_alloc?.Write(m_options.AllocationLog!);

        if (m_captureFailed)
        {
            return 1;
        }

        if (m_options.ScreenshotPath != null && !m_captured)
        {
            Runtime.Log.Error("The window closed before the screenshot frame.");
            return 1;
        }

        return 0;
    }

    /// <summary>Says in the log which widget the keys or the gamepad highlight, when it changes.</summary>
    private void NoteHighlight()
    {
        var current = Runtime.Ui.Navigation.Current;
        if (current != m_lastHighlight)
        {
            m_lastHighlight = current;
            if (current != null)
            {
                Runtime.Log.Info("Menu highlight: " + current.Node.Name);
            }
        }
    }

    private bool OpenWindow()
    {
        // raylib does not survive a failed start of its window system; on Linux that means no X display.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRasterizer.Configure();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        m_windowOpen = true;
        Raylib.SetWindowMinSize(320, 180);
        FitToMonitor();
        // Escape is the device's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The stored display settings (or --fullscreen) were handed over before the window existed.
        m_display.WindowOpened();
        return true;
    }

    // Room a desktop keeps around a window for its panels and the title bar: raylib tells the monitor's size,
    // not its work area.
    internal const int MonitorMarginX = 16;
    internal const int MonitorMarginY = 96;

    /// <summary>
    /// The first window's size on a monitor of the given size: the default while it fits the work area, else the
    /// largest 16:9 window that does (never under the minimum). An unknown monitor (0) keeps the default.
    /// </summary>
    internal static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (DefaultWidth, DefaultHeight);
        }

        var roomX = monitorWidth - MonitorMarginX;
        var roomY = monitorHeight - MonitorMarginY;
        if (roomX >= DefaultWidth && roomY >= DefaultHeight)
        {
            return (DefaultWidth, DefaultHeight);
        }

        var width = Math.Min(roomX, roomY * DefaultWidth / DefaultHeight);
        width = Math.Max(width, 320);
        return (width, Math.Max(width * DefaultHeight / DefaultWidth, 180));
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowSizeFor(monitorWidth, monitorHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    /// <summary>
    /// The window was in front and is not any more, and the player wants a pause then. A window that never had
    /// the focus (started behind another, or on a display without a window manager) keeps running.
    /// </summary>
    private bool LostFocus()
    {
        var focused = Raylib.IsWindowFocused();
        m_hadFocus |= focused;
        return m_hadFocus && !focused && PlaySettings.s_pauseOnFocusLoss.Get();
    }

    private void DrawFrame(Runtime runtime)
    {
        m_drewThisFrame = true;
        Raylib.BeginDrawing();
        var start = Stopwatch.GetTimestamp();
        m_alloc?.Enter(m_alloc.Scene);
        m_scene!.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        m_alloc?.Exit();
        var sceneDrawn = Stopwatch.GetTimestamp();
        m_alloc?.Enter(m_alloc.Interface);
        m_ui!.Draw(runtime);
        m_alloc?.Exit();
        m_alloc?.Enter(m_alloc.Present);
        var drawn = Stopwatch.GetTimestamp();
        m_ticksScene += drawn - start;
        m_ticksUi += drawn - sceneDrawn;
        if (m_captureThisFrame && !m_captured)
        {
            m_captured = Capture(m_options.ScreenshotPath!, required: true);
        }

        if (m_keyShot != null)
        {
            Capture(m_keyShot, required: false);
            m_keyShot = null;
        }

        m_share.CaptureDue(m_captureShared);

        Raylib.EndDrawing();
        m_ticksPresent += Stopwatch.GetTimestamp() - drawn;
        m_alloc?.Exit();
    }

    /// <summary>
    /// Saves the finished picture, read back before the buffers are swapped. A picture the command line asked
    /// for ends the run when it cannot be saved; an F12 picture only says so.
    /// </summary>
    private bool Capture(string path, bool required)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }

        // 2D drawing waits in raylib's batch until the frame ends: send it first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Runtime.Log.Info($"Screenshot saved to {full}");
        }
        else
        {
            Fail($"Could not save the screenshot to {full}");
        }

        return ok;

        void Fail(string message)
        {
            if (required)
            {
                FailCapture(message);
            }
            else
            {
                Runtime.Log.Warning(message);
            }
        }
    }

    // One line and exit 1: the run was asked for the picture, so there is nothing left to do.
    private void FailCapture(string message)
    {
        Runtime.Log.Error(message);
        m_captureFailed = true;
        m_captured = true;
        Runtime.App.Quit();
    }

    private void ReportStats()
    {
        if (!m_options.Stats)
        {
            return;
        }

        m_statsFrames++;
        var elapsed = m_statsClock.Elapsed.TotalSeconds;
        if (elapsed < 1.0)
        {
            return;
        }

        var s = m_scene!.LastFrame;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / m_statsFrames;
        var present = Ms(m_ticksPresent);
        var scene = Ms(m_ticksScene);
        var logic = Ms(m_ticksFrame) - present - scene;
        // Every thread's time, the rasteriser's included: steadier than the frame time on a busy machine.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var cpuPerFrame = (cpu - m_cpuAtLastReport).TotalMilliseconds / m_statsFrames;
        m_cpuAtLastReport = cpu;
        var (cull, opaque, rest) = m_scene.Ticks;
        m_scene.ResetTicks();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var perFrame = (allocated - m_allocatedAtLastReport) / (double)m_statsFrames;
        m_allocatedAtLastReport = allocated;
        Runtime.Log.Info($"fps {m_statsFrames / elapsed:F1}  frame {elapsed * 1000.0 / m_statsFrames:F2} ms (logic {logic:F2}, scene and UI {scene:F2}: cull {Ms(cull):F2}, opaque {Ms(opaque):F2}, rest {Ms(rest):F2}, UI {Ms(m_ticksUi):F2}; present {present:F2}; cpu {cpuPerFrame:F2})  draw calls {s.DrawCalls}  instances {s.Instances}  batches {s.Batches}  particles {s.Particles}  allocated {perFrame:F0} B/frame");
        m_statsFrames = 0;
        m_ticksFrame = m_ticksScene = m_ticksPresent = m_ticksUi = 0;
        m_statsClock.Restart();
    }

    public void Dispose()
    {
        m_audio?.Dispose();
        m_audio = null;
        if (m_windowOpen)
        {
            Runtime.Ui.Fonts = null;
            m_ui?.Dispose();
            m_scene?.Dispose();
            m_gpu?.Dispose();
            m_ui = null;
            m_scene = null;
            m_gpu = null;
            Raylib.CloseWindow();
            m_windowOpen = false;
        }

        // Every record was written when it was set; closing only releases the file.
        (m_store as IDisposable)?.Dispose();
        m_store = null;
        m_social?.Dispose();
        m_social = null;
        Services.Use(new GameServices());
        m_logFile?.Dispose();
        m_logFile = null;
        m_folderLock?.Dispose();
        m_folderLock = null;
    }
}

/// <summary>Opens web addresses in the desktop's browser, without a shell.</summary>
internal sealed class DesktopPlatformHooks(Log log) : IPlatformHooks
{
    public void OpenUrl(Uri address)
    {
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e)
        {
            log.Warning($"Could not open {address}: {e.Message}");
        }
    }
}

/// <summary>Sharing on the desktop: pictures of the drawn frame, and the window system's clipboard.</summary>
internal sealed class DesktopShareHost : IShareHost
{
    private readonly List<(string Path, Action<bool> Done)> m_requests = new();

    public void CaptureScreen(string path, Action<bool> done) => m_requests.Add((path, done));

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>Called once the frame is drawn, before it is shown: takes the pictures asked for.</summary>
    public void CaptureDue(Func<string, bool> capture)
    {
        if (m_requests.Count == 0)
        {
            return;
        }

        var due = m_requests.ToArray();
        m_requests.Clear();
        foreach (var (path, done) in due)
        {
            done(capture(path));
        }
    }
}
