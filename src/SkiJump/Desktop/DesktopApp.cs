using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The game in a raylib window.</summary>
public static class DesktopApp
{
    public const int Width = 1280, Height = 720;
    public const int MinWidth = 320, MinHeight = 180;
    public const string Title = "Ski Jump";

    public static int Run(RunOptions o, ScriptedInput? script)
    {
        // One window game per user: a second would save over the first one's records and settings. Headless runs,
        // bots and tools keep their data in memory and run beside it.
        using var running = InstanceLock.TryTake(InstanceLock.DefaultPath(), out bool elsewhere);
        if (elsewhere)
        {
            Console.Error.WriteLine("skijump: Ski Jump is already running");
            return 1;
        }
        string? noDisplay = DisplayProblem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"skijump: {noDisplay}; run with --headless, or under a display (e.g. xvfb-run)");
            return 1;
        }

        Log.OpenFile(Log.DefaultFilePath());
        try { return RunWithLog(o, script); }
        finally { Log.CloseFile(); }
    }

    private static int RunWithLog(RunOptions o, ScriptedInput? script)
    {
        using var raw = new RaylibRawInput(); // its X11 connection closes on every way out
        using var pressClock = X11PressClock.TryCreate();
        var input = new DesktopInput(raw, script, pressClock);
        // Settings persist in the user's config folder; a missing or damaged file gives the defaults.
        var prefs = new FilePreferenceStore(FilePreferenceStore.DefaultPath());
        var engine = new Engine(input, prefs, new DesktopDeviceInfo());
        input.Look = engine.MouseLook;
        // Records live in the user's data folder; a damaged file is reported once and never stops the game.
        var records = new FileRecordStore(FileRecordStore.DefaultPath());
        engine.Records = records;
        engine.Season = FileRecordStore.ForSeason();
        engine.Ghosts = FileStoreFolder.ForGhosts();
        GameScenes.Register(engine);
        if (!engine.HasScene(o.Scene))
        {
            Console.Error.WriteLine($"skijump: no scene with index {o.Scene}");
            return 2;
        }

        // Before any other thread of the game runs, so that the table grows on this thread and its growth shows here.
        if (!CastCacheWarmUp.Grow(typeof(Engine).Assembly, typeof(Jumper).Assembly))
            Log.Record("the runtime's cast cache did not reach its full size at start: a frame may allocate once when it grows");

        // The hill's meshes and sounds take longer to make than the window to open: start them now, the hill the
        // run opens on (the large hill from the menu) first, then the other hills' meshes.
        var firstHill = SkiJump.Game.Hill.HillCatalog.All.FirstOrDefault(h => GameScenes.IndexOf(h) == o.Scene)
            ?? SkiJump.Game.Hill.HillCatalog.Large;
        var prepared = Task.Run(() =>
        {
            try { HillSceneBuilder.PrepareShared(firstHill); }
            catch (Exception e) { Log.Warn($"preparing the hill ahead failed ({e.Message}); it is built when first visited"); }
        });
        prepared.ContinueWith(_ =>
        {
            foreach (var hill in SkiJump.Game.Hill.HillCatalog.All)
                if (hill != firstHill)
                    try { HillSceneBuilder.PrepareMeshes(hill); }
                    catch (Exception e) { Log.Warn($"preparing the {hill.Id} hill ahead failed ({e.Message}); it is built when first visited"); }
        });
        NativeHeap.Tune();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling costs a software rasteriser 4x per pixel and halves its frame rate; only GPUs get it.
        bool softwareGl = LikelySoftwareGl();
        if (!softwareGl) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, Title);
        long windowOpened = Stopwatch.GetTimestamp();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("skijump: could not open an OpenGL 3.3 window (the graphics driver may be too old)");
            return 1;
        }
        string? glProblem = OpenGlProblem();
        if (glProblem != null)
        {
            Console.Error.WriteLine($"skijump: {glProblem}");
            Raylib.CloseWindow();
            return 1;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SetWindowIcon();

        var renderer = RaylibRenderer.Create(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), out string? error, softwareGl);
        if (renderer == null)
        {
            Console.Error.WriteLine($"skijump: {error}");
            Raylib.CloseWindow();
            return 1;
        }
        engine.Renderer = renderer;
        renderer.Script = script;
        if (o.Screenshot != null) renderer.PrepareShot(o.Screenshot);
        engine.Audio = RaylibAudio.Create();
        DesktopSettings.ApplyStored(); // sensitivity, invert nod and volume, for any scene the run starts in
        engine.Motion = new SimulatedBody();
        engine.Services = new DesktopServices();
        // A monitor is a flat screen: flat unless the player stored stereo, or chose a view for this run.
        NoVR.vrWhenUnset = false;
        NoVR.runOverride = o.Vr;
        Jumper.vrReady = NoVR.WantedVr();
        engine.Vr.VrModeEnabled = Jumper.vrReady;
        // Every scene opens with the head level and straight ahead, and the log tells which scene is on.
        engine.SceneLoaded += scene =>
        {
            input.Head.Reset();
            renderer.PrewarmScene(engine);
            Log.Record(string.Create(CultureInfo.InvariantCulture, $"scene {scene.BuildIndex} loaded"));
        };
        raw.SetCaptured(true);
        renderer.PrewarmAssets();
        // Starting on the hill: let the preparation finish rather than make the same things again beside it.
        if (GameScenes.IsHill(o.Scene)) prepared.Wait();
        engine.LoadSceneNow(o.Scene);
        if (!Cli.ApplyCameraOption(engine, o.Camera))
        {
            CloseDown(engine, prefs, renderer);
            return 2;
        }

        var window = new WindowState();
        var stats = Environment.GetEnvironmentVariable("SKIJUMP_STATS") == "1" ? new FrameStats(windowOpened) : null;
        if (stats != null)
        {
            // The scene the window opens on was loaded before the stats listened: it is visited all the same.
            if (engine.ActiveScene is { } opened) stats.Visited(opened);
            engine.SceneLoaded += stats.SceneLoaded;
        }
        int frame = 0;
        int exit = 0;
        double last = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && (o.Frames < 0 || frame < o.Frames))
        {
            double now = Raylib.GetTime();
            float dt = o.FixedDelta ?? (float)(now - last);
            last = now;
            if (o.Screenshot != null && o.Frames > 0 && frame == o.Frames - 1) renderer.ScreenshotPath = o.Screenshot;
            UpdateScreenSize(engine);
            stats?.Begin(renderer.AllocatedBytes);
            engine.Frame(dt);
            stats?.End(renderer.LastFrameStereo, renderer.AllocatedBytes);
            frame++;
            window.Handle(engine, renderer, raw);
        }
        if (!engine.QuitRequested)
            Log.Record(Raylib.WindowShouldClose() ? "quit: the window was closed" : "quit: the frame limit was reached");
        // Without --frames the screenshot is of the last frame drawn before closing.
        if (o.Screenshot != null && renderer.ScreenshotSaved == null)
        {
            renderer.ScreenshotPath = o.Screenshot;
            engine.Frame(o.FixedDelta ?? 1f / 60f);
        }
        if (o.Screenshot != null && renderer.ScreenshotSaved != true) exit = 1;
        if (renderer.ScriptShotsFailed > 0) exit = 1;
        stats?.Report(frame);

        CloseDown(engine, prefs, renderer);
        return exit;
    }

    /// <summary>The icon of the task bar and the window switcher, drawn by packaging/make-icon.py.</summary>
    private static void SetWindowIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "skijump.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static void CloseDown(Engine engine, FilePreferenceStore prefs, RaylibRenderer renderer)
    {
        engine.Shutdown();
        prefs.Flush(); // saves run off the frame; the last one must land before the process ends
        (engine.Records as FileRecordStore)?.Flush();
        (engine.Season as FileRecordStore)?.Flush();
        (engine.Ghosts as FileStoreFolder)?.Flush();
        (engine.Audio as IDisposable)?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The view the cameras draw into: one eye's half of the window in VR mode, else the whole window.</summary>
    private static void UpdateScreenSize(Engine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Screen.Width = Math.Max(1, engine.Vr.VrModeEnabled ? w / 2 : w);
        Screen.Height = Math.Max(1, h);
    }

    /// <summary>Why no window can be opened here, or null. InitWindow aborts the process without a display.</summary>
    internal static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wl = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl)) return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        if (string.IsNullOrEmpty(x)) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot connect to the display '{x}'";
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libGL.so.1", EntryPoint = "glGetString")] private static extern IntPtr GlGetStringLinux(uint name);

    /// <summary>On Linux, no GPU device node (no /dev/dri, no /dev/nvidia0) or LIBGL_ALWAYS_SOFTWARE means Mesa
    /// renders on the CPU (llvmpipe), as under Xvfb. Decided before the window exists, since multisampling is
    /// a window-creation choice.</summary>
    internal static bool LikelySoftwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidia0");
    }

    /// <summary>The context must be OpenGL 3.3 or newer: rlgl's own version, then the driver's version string.</summary>
    private static string? OpenGlProblem()
    {
        var v = Rlgl.GetVersion();
        if (v != GlVersion.OpenGl33 && v != GlVersion.OpenGl43)
            return $"OpenGL 3.3 or newer is needed (this build of raylib runs {v})";
        if (!OperatingSystem.IsLinux()) return null;
        string? s;
        try { s = Marshal.PtrToStringAnsi(GlGetStringLinux(0x1F02)); } // GL_VERSION
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (s == null) return null;
        int dot = s.IndexOf('.');
        if (dot < 1 || !int.TryParse(s[..dot], NumberStyles.Integer, CultureInfo.InvariantCulture, out int major)) return null;
        int minor = dot + 1 < s.Length && char.IsDigit(s[dot + 1]) ? s[dot + 1] - '0' : 0;
        if (major < 3 || (major == 3 && minor < 3)) return $"OpenGL 3.3 or newer is needed; the driver gives {s}";
        return null;
    }

    /// <summary>Keys the window itself answers: F1 help, F11 and Alt+Enter full screen, Tab cursor. Escape and the
    /// other back keys belong to the game (back from the hill, quit from the menu).</summary>
    private sealed class WindowState
    {
        private int _savedW = Width, _savedH = Height;

        public void Handle(Engine engine, RaylibRenderer renderer, RaylibRawInput raw)
        {
            var f = engine.InputFrame;
            if (f.Down[(int)Key.F1]) renderer.ShowControls = !renderer.ShowControls;
            bool alt = f.Held[(int)Key.LeftAlt] || f.Held[(int)Key.RightAlt];
            if (f.Down[(int)Key.F11] || (alt && f.Down[(int)Key.Enter])) ToggleFullscreen();
            if (f.Down[(int)Key.Tab]) raw.SetCaptured(!raw.Captured);
            // Escape is the game's: the menu quits on it, the hill returns to the menu. Answering it here too would
            // also quit on the frame the hill hands over to the menu.
        }

        private void ToggleFullscreen()
        {
            if (!Raylib.IsWindowFullscreen())
            {
                _savedW = Raylib.GetScreenWidth();
                _savedH = Raylib.GetScreenHeight();
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_savedW, _savedH);
            }
        }
    }

    /// <summary>Frame time and managed allocations per frame (all, and the renderer's share), printed at exit
    /// when SKIJUMP_STATS=1; also how long after the window opened the first frame was shown, and how long the
    /// frames that loaded a scene took (the scene's build, and its objects' allocations, are not counted as
    /// per-frame work), and what the frames of scenes visited before in the run allocate (lazily made things are
    /// made on a first visit).</summary>
    private sealed class FrameStats(long windowOpened)
    {
        private double _firstFrameMs = -1;
        private bool _loaded, _revisit;
        private readonly List<double> _loadMs = new();
        private readonly HashSet<string> _visited = new();
        private int _revisitFrames, _revisitAllocFrames;
        private long _revisitBytes;
        // The first of them that allocated (frame number, bytes), named in the report for whoever looks into it.
        private readonly (int Frame, long Bytes)[] _revisitAllocs = new (int, long)[4];

        public void Visited(Scene scene) => _visited.Add(scene.Name);

        public void SceneLoaded(Scene scene)
        {
            _loaded = true;
            _revisit = !_visited.Add(scene.Name);
            _memory.Add((Environment.WorkingSet, GC.GetGCMemoryInfo().TotalCommittedBytes));
        }

        /// <summary>Resident memory and the managed heap's committed part after each scene load.</summary>
        private readonly List<(long Resident, long Managed)> _memory = new();

        private const int WarmUp = 60;
        private readonly Stopwatch _clock = new();
        private int _frames, _measured, _drawAllocFrames;
        private long _bytes, _startBytes, _drawBytes, _startDrawBytes;
        private double _seconds;
        private bool _stereo;

        public void Begin(long drawBytes)
        {
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
            _startDrawBytes = drawBytes;
            _clock.Restart();
        }

        public void End(bool stereo, long drawBytes)
        {
            _clock.Stop();
            _stereo = stereo;
            if (_firstFrameMs < 0) _firstFrameMs = Stopwatch.GetElapsedTime(windowOpened).TotalMilliseconds;
            if (_loaded)
            {
                _loaded = false;
                if (_frames > 0) { _loadMs.Add(_clock.Elapsed.TotalMilliseconds); _frames++; return; }
            }
            if (++_frames <= WarmUp) return;
            _measured++;
            _seconds += _clock.Elapsed.TotalSeconds;
            _bytes += GC.GetAllocatedBytesForCurrentThread() - _startBytes;
            _drawBytes += drawBytes - _startDrawBytes;
            if (drawBytes != _startDrawBytes) _drawAllocFrames++;
            if (_revisit)
            {
                long b = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
                _revisitFrames++;
                _revisitBytes += b;
                if (b != 0 && _revisitAllocFrames < _revisitAllocs.Length) _revisitAllocs[_revisitAllocFrames] = (_frames, b);
                if (b != 0) _revisitAllocFrames++;
            }
        }

        private string RevisitAllocs() => _revisitAllocFrames == 0 ? "" : " (" + string.Join(", ",
            _revisitAllocs.Take(Math.Min(_revisitAllocFrames, _revisitAllocs.Length))
                .Select(a => string.Create(CultureInfo.InvariantCulture, $"frame {a.Frame}: {a.Bytes} B"))) + ")";

        public void Report(int frames)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"skijump stats: first frame {_firstFrameMs:F0} ms after the window opened; frames that loaded a scene: {string.Join(", ", _loadMs.Select(m => m.ToString("F0", CultureInfo.InvariantCulture) + " ms"))}"));
            if (_memory.Count > 0)
                Console.Error.WriteLine("skijump stats: memory after each scene load (resident / managed, MiB): " + string.Join(", ",
                    _memory.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Resident / 1048576.0:F1} / {m.Managed / 1048576.0:F1}"))));
            if (_revisitFrames > 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"skijump stats: scenes visited before: {_revisitFrames} frames, {(double)_revisitBytes / _revisitFrames:F1} bytes allocated per frame, in {_revisitAllocFrames} frames{RevisitAllocs()}"));
            if (_measured == 0) { Console.Error.WriteLine($"skijump stats: {frames} frames, too few to measure"); return; }
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"skijump stats: {_measured} frames measured ({(_stereo ? "stereo" : "flat")}), {_measured / _seconds:F1} FPS, {(double)_bytes / _measured:F1} bytes allocated per frame, renderer {(double)_drawBytes / _measured:F1}, renderer allocated in {_drawAllocFrames} frames"));
        }
    }
}
