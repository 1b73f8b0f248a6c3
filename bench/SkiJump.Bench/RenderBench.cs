using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using SkiJump.Desktop;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using RColor = Raylib_cs.Color;

namespace SkiJump.Bench;

/// <summary>
/// Frame time and CPU time of the game's views in a real window, each against a fixed reference scene (400 cubes
/// and a plane, flat, raylib's own shader). Reference and case take turns in blocks of frames in one window, so both
/// see the same machine load; a case's ratio is its median over the reference's, taken pair by pair (each case block
/// over the reference block just before it, the median of those), and its cpu_ratio the same for process CPU time.
/// A frame is the loop period: one draw of the view including the buffer swap. The game's logic does not run while
/// measuring: each scene is loaded and run until it has settled (its mask gone), then frozen in fixed poses, so
/// every run draws the same pictures.
/// </summary>
public static class RenderBench
{
    private const int BlockFrames = 10, Blocks = 40, DropPerBlock = 2;
    /// <summary>Game time a scene runs before it is measured: the hill's white mask waits 0.1 s and fades for 1 s.</summary>
    private const float SettleSeconds = 2f;

    /// <summary>`render --shots DIR`: a PNG of every view after it has been measured, to compare looks.</summary>
    public static string? ShotsFolder;
    /// <summary>`render --size WxH`: the window's size (the game's own by default).</summary>
    public static (int Width, int Height) Size = (DesktopApp.Width, DesktopApp.Height);
    /// <summary>`render --only NAME,...`: measure only these cases (and the reference), to look at a few quickly.</summary>
    public static HashSet<string>? Only;

    /// <summary>A pose of a scene; each is measured flat (NAME_flat) and stereo (NAME_stereo), one seen from the
    /// chase camera flat only (stereo is always the eyes).</summary>
    private sealed record Pose(string Name, Action<Engine>? Set, bool Chase = false);

    /// <summary>The scenes and poses measured, in the listed order: per scene, every pose flat, then every pose
    /// stereo. Another hill adds a line of <see cref="HillPoses"/>.</summary>
    private static readonly (int Scene, Pose[] Poses)[] Scenes =
    {
        (GameScenes.Menu, new[] { new Pose("menu", null) }),
        (GameScenes.LargeHill, HillPoses("hill", SkiJump.Game.Hill.LargeHill.Profile, 70f, chase: true)),
        // The other hills in flight at the same share of K as the large hill's 70 m.
        (GameScenes.NormalHill, HillPoses("normal", SkiJump.Game.Hill.HillCatalog.Normal.Profile, 95f * 70f / 120f)),
        (GameScenes.FlyingHill, HillPoses("flying", SkiJump.Game.Hill.HillCatalog.Flying.Profile, 200f * 70f / 120f)),
    };

    /// <summary>A hill's poses: at the gate as loaded, and in flight <paramref name="flightDistance"/> metres down
    /// the landing profile; with <paramref name="chase"/> the flight also from the chase camera (PREFIX_flight_chase).</summary>
    private static Pose[] HillPoses(string prefix, SkiJump.Game.Hill.HillProfile profile, float flightDistance, bool chase = false)
    {
        var poses = new List<Pose> { new(prefix + "_gate", null), new(prefix + "_flight", e => FlightPose(e, profile, flightDistance)) };
        if (chase) poses.Add(new(prefix + "_flight_chase", e => FlightPose(e, profile, flightDistance), Chase: true));
        return poses.ToArray();
    }

    private sealed record Result(string Name, double P50, double P99, double Ratio, double CpuMs, double MainMs, double CpuRatio);

    public static void Run()
    {
        if (DesktopApp.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"bench render: {problem}; run it under a display (e.g. xvfb-run -a -s \"-screen 0 1280x720x24\")");
            Environment.ExitCode = 1;
            return;
        }
        if (Environment.GetEnvironmentVariable("SKIJUMP_BENCH_HEAP") != "default") NativeHeap.Tune(); // as the game does; "default" measures without
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags, without vertical sync: the bench measures the drawing, not the display's rate.
        var flags = ConfigFlags.ResizableWindow;
        bool softwareGl = DesktopApp.LikelySoftwareGl();
        if (!softwareGl) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Size.Width, Size.Height, "Ski Jump render bench");
        var renderer = RaylibRenderer.Create(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), out string? error, softwareGl);
        if (renderer == null)
        {
            Console.Error.WriteLine($"bench render: {error}");
            Raylib.CloseWindow();
            Environment.ExitCode = 1;
            return;
        }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if ((width, height) != Size)
            Console.Error.WriteLine($"bench render: asked for {Size.Width}x{Size.Height}, the window is {width}x{height}");
        var engine = new Engine();
        engine.Renderer = renderer;
        GameScenes.Register(engine);
        var reference = new ReferenceScene();
        var refBlocks = new List<Block>();
        var results = new List<Result>();
        try
        {
            foreach (var (scene, poses) in Scenes)
            {
                if (Only != null && !poses.Any(p => Only.Contains(p.Name + "_flat") || Only.Contains(p.Name + "_stereo"))) continue;
                Load(engine, scene);
                foreach (var pose in poses)
                {
                    pose.Set?.Invoke(engine);
                    if (pose.Chase) ChaseView(engine, true);
                    foreach (bool stereo in pose.Chase ? new[] { false } : new[] { false, true })
                    {
                        string name = pose.Name + (stereo ? "_stereo" : "_flat");
                        if (Only != null && !Only.Contains(name)) continue;
                        engine.MakeCurrent();
                        engine.Vr.VrModeEnabled = stereo;
                        SetScreen(engine);
                        results.Add(Measure(name, engine, renderer, reference, refBlocks));
                        if (ShotsFolder != null)
                        {
                            renderer.ScreenshotPath = Path.Combine(ShotsFolder, name + ".png");
                            renderer.Draw(engine);
                        }
                    }
                    if (pose.Chase) ChaseView(engine, false);
                }
            }
        }
        finally
        {
            engine.Shutdown();
            reference.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        var refFrames = refBlocks.SelectMany(b => b.FrameMs).ToArray();
        var (rp50, rp99) = BenchMain.Stats(refFrames);
        var listed = new List<Result>
        {
            new("reference", rp50, rp99, 1.0, Median(refBlocks.Select(b => b.CpuMs)), Median(refBlocks.Select(b => b.MainMs)), 1.0),
        };
        foreach (var (_, poses) in Scenes)
            foreach (string view in new[] { "_flat", "_stereo" })
                foreach (var pose in poses)
                    if (results.Find(r => r.Name == pose.Name + view) is { } found) listed.Add(found);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"size\": \"{width}x{height}\", \"cases\": {{");
        for (int i = 0; i < listed.Count; i++)
        {
            var r = listed[i];
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture,
                $"\"{r.Name}\": {{\"p50_ms\": {r.P50:F3}, \"p99_ms\": {r.P99:F3}, \"ratio\": {r.Ratio:F3}, \"cpu_ms\": {Json(r.CpuMs)}, \"main_ms\": {Json(r.MainMs)}, \"cpu_ratio\": {Json(r.CpuRatio)}}}");
        }
        sb.Append("}}");
        Console.WriteLine(sb.ToString());
    }

    private static string Json(double v) => double.IsFinite(v) ? v.ToString("F3", CultureInfo.InvariantCulture) : "null";

    /// <summary>`WxH`, each side 64 to 16384 pixels.</summary>
    public static bool TryParseSize(string s, out (int Width, int Height) size)
    {
        size = default;
        var parts = s.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>Loads a scene and runs it until it has settled (first frames, the start of its tasks, the mask's
    /// fade), then freezes it.</summary>
    private static void Load(Engine engine, int scene)
    {
        engine.MakeCurrent();
        engine.LoadSceneNow(scene);
        SetScreen(engine);
        for (int i = 0; i < SettleSeconds * 60; i++) engine.Frame(1f / 60f);
        var comps = engine.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is HideMask mask && mask.GetComponent<SkiJump.Platform.UI.Image>() is { Color.A: > 0 } img)
                Console.Error.WriteLine($"bench render: scene {scene}'s mask is still at alpha {img.Color.A:F3} when measured");
    }

    /// <summary>The jumper <paramref name="distance"/> metres down the landing slope, a few metres over the snow,
    /// facing down the hill.</summary>
    private static void FlightPose(Engine engine, SkiJump.Game.Hill.HillProfile profile, float distance)
    {
        engine.MakeCurrent();
        var body = GameObject.Find("Jumper") ?? throw new InvalidOperationException("the hill has no Jumper");
        var q = new SkiJump.Game.Hill.HillGeometry(profile).LandingPoint(distance);
        body.Transform.Position = new Vector3(0, q.Y + 4f, q.X);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>Chooses the chase camera (or the eyes again) and lets one frame of no time pass, in which the camera
    /// takes the view and places itself behind the jumper as posed.</summary>
    private static void ChaseView(Engine engine, bool on)
    {
        engine.MakeCurrent();
        engine.Vr.VrModeEnabled = false;
        SkiJump.Game.Jump.ChaseCamera.Chosen = on;
        SetScreen(engine);
        engine.Frame(0f);
        var chase = GameObject.FindObjectOfType<SkiJump.Game.Jump.ChaseCamera>();
        if (chase == null || chase.Active != on) Console.Error.WriteLine($"bench render: the chase camera did not turn {(on ? "on" : "off")}");
    }

    private static void SetScreen(Engine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Screen.Width = Math.Max(1, engine.Vr.VrModeEnabled ? w / 2 : w);
        Screen.Height = Math.Max(1, h);
    }

    /// <summary>A block's frame periods, and its process and main-thread CPU time per frame.</summary>
    private sealed record Block(double[] FrameMs, double CpuMs, double MainMs);

    /// <summary>Alternating blocks of reference and case frames (plus one of each to warm up): the case's median and
    /// 99th percentile, its CPU times per frame, and its ratios to the reference.</summary>
    private static Result Measure(string name, Engine engine, RaylibRenderer renderer, ReferenceScene reference, List<Block> refBlocks)
    {
        var blocks = new List<Block>(Blocks);
        var pairs = new double[Blocks];
        var cpuPairs = new double[Blocks];
        for (int b = -1; b < Blocks; b++)
        {
            var rb = RunBlock(reference, null, null);
            var cb = RunBlock(null, engine, renderer);
            if (b < 0) continue;
            refBlocks.Add(rb);
            blocks.Add(cb);
            pairs[b] = BenchMain.Stats(cb.FrameMs).Median / BenchMain.Stats(rb.FrameMs).Median;
            cpuPairs[b] = cb.CpuMs / rb.CpuMs;
        }
        var (c50, c99) = BenchMain.Stats(blocks.SelectMany(x => x.FrameMs).ToArray());
        return new Result(name, c50, c99, BenchMain.Stats(pairs).Median,
            Median(blocks.Select(x => x.CpuMs)), Median(blocks.Select(x => x.MainMs)), BenchMain.Stats(cpuPairs).Median);
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        return a.Any(double.IsNaN) ? double.NaN : BenchMain.Stats(a).Median;
    }

    private static Block RunBlock(ReferenceScene? reference, Engine? engine, RaylibRenderer? renderer)
    {
        var frames = new double[BlockFrames];
        long last = Stopwatch.GetTimestamp();
        double cpu0 = 0, main0 = 0;
        for (int i = 0; i < BlockFrames + DropPerBlock; i++)
        {
            // The first frames after a switch pay for it (state, caches); they are not the view's cost.
            if (i == DropPerBlock) { cpu0 = CpuClock.ProcessMs(); main0 = CpuClock.ThreadMs(); }
            if (reference != null) reference.Draw();
            else renderer!.Draw(engine!);
            long now = Stopwatch.GetTimestamp();
            if (i >= DropPerBlock) frames[i - DropPerBlock] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        return new Block(frames, (CpuClock.ProcessMs() - cpu0) / BlockFrames, (CpuClock.ThreadMs() - main0) / BlockFrames);
    }

    /// <summary>400 cubes on a 20 × 20 grid over a plane, 401 draws with raylib's default shader, seen from above one corner.</summary>
    private sealed class ReferenceScene : IDisposable
    {
        private readonly Model _cube, _plane;
        private Camera3D _camera = new()
        {
            Position = new Vector3(-14, 12, -14), Target = new Vector3(0, 0, 0), Up = Vector3.UnitY,
            FovY = 60, Projection = CameraProjection.Perspective,
        };

        public ReferenceScene()
        {
            _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(0.8f, 0.8f, 0.8f));
            _plane = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(40, 40, 1, 1));
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(150, 190, 230, 255));
            Raylib.BeginMode3D(_camera);
            Raylib.DrawModel(_plane, Vector3.Zero, 1, new RColor(235, 240, 245, 255));
            for (int i = 0; i < 20; i++)
                for (int j = 0; j < 20; j++)
                    Raylib.DrawModel(_cube, new Vector3(-10 + i + 0.5f, 0.4f, -10 + j + 0.5f), 1,
                        new RColor(60 + i * 9, 80 + j * 8, 140, 255));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadModel(_cube);
            Raylib.UnloadModel(_plane);
        }
    }
}
