using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using SkiJump.Desktop;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using RColor = Raylib_cs.Color;

namespace SkiJump.Bench;

/// <summary>
/// Frame time of the game's views in a real window, each against a fixed reference scene (400 cubes and a plane,
/// flat, raylib's own shader). Reference and case take turns in blocks of frames in one window, so both see the
/// same machine load; a case's ratio is its median over the reference's, taken pair by pair (each case block over
/// the reference block just before it, the median of those), so load that drifts between blocks cancels. A frame is
/// the loop period: one draw of the view including the buffer swap. The game's logic does not run while
/// measuring: the views are fixed poses, so every run draws the same pictures.
/// </summary>
public static class RenderBench
{
    private const int BlockFrames = 10, Blocks = 40, DropPerBlock = 2;

    /// <summary>`render --shots DIR`: a PNG of every view after it has been measured, to compare looks.</summary>
    public static string? ShotsFolder;

    public static void Run()
    {
        if (DesktopApp.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"bench render: {problem}; run it under a display (e.g. xvfb-run -a -s \"-screen 0 1280x720x24\")");
            Environment.ExitCode = 1;
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags, without vertical sync: the bench measures the drawing, not the display's rate.
        var flags = ConfigFlags.ResizableWindow;
        bool softwareGl = DesktopApp.LikelySoftwareGl();
        if (!softwareGl) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DesktopApp.Width, DesktopApp.Height, "Ski Jump render bench");
        var renderer = RaylibRenderer.Create(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), out string? error, softwareGl);
        if (renderer == null)
        {
            Console.Error.WriteLine($"bench render: {error}");
            Raylib.CloseWindow();
            Environment.ExitCode = 1;
            return;
        }
        var engine = new Engine();
        engine.Renderer = renderer;
        GameScenes.Register(engine);
        var reference = new ReferenceScene();
        var refAll = new List<double>();
        var results = new List<(string Name, double P50, double P99, double Ratio)>();
        try
        {
            void Case(string name, bool stereo)
            {
                engine.MakeCurrent();
                engine.Vr.VrModeEnabled = stereo;
                SetScreen(engine);
                var (c50, c99, ratio) = Measure(engine, renderer, reference, refAll);
                results.Add((name, c50, c99, ratio));
                if (ShotsFolder != null)
                {
                    renderer.ScreenshotPath = Path.Combine(ShotsFolder, name + ".png");
                    renderer.Draw(engine);
                }
            }

            Load(engine, GameScenes.Menu);
            Case("menu_flat", false);
            Case("menu_stereo", true);

            Load(engine, GameScenes.LargeHill);
            Case("hill_gate_flat", false);
            Case("hill_gate_stereo", true);
            FlightPose(engine);
            Case("hill_flight_flat", false);
            Case("hill_flight_stereo", true);

            foreach (var hill in new[] { SkiJump.Game.Hill.HillCatalog.Normal, SkiJump.Game.Hill.HillCatalog.Flying })
            {
                Load(engine, GameScenes.IndexOf(hill));
                Case(hill.Id + "_gate_stereo", true);
                FlightPose(engine, hill);
                Case(hill.Id + "_flight_stereo", true);
            }
        }
        finally
        {
            engine.Shutdown();
            reference.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        var (rp50, rp99) = BenchMain.Stats(refAll.ToArray());
        results.Insert(0, ("reference", rp50, rp99, 1.0));
        // The listed order of the cases; the measuring order above keeps scene loads few.
        string[] order = { "reference", "menu_flat", "menu_stereo", "hill_gate_flat", "hill_flight_flat", "hill_gate_stereo", "hill_flight_stereo",
            "normal_gate_stereo", "normal_flight_stereo", "flying_gate_stereo", "flying_flight_stereo" };
        var sb = new StringBuilder("{\"cases\": {");
        for (int i = 0; i < order.Length; i++)
        {
            var r = results.Find(x => x.Name == order[i]);
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"\"{r.Name}\": {{\"p50_ms\": {r.P50:F3}, \"p99_ms\": {r.P99:F3}, \"ratio\": {r.Ratio:F3}}}");
        }
        sb.Append("}}");
        Console.WriteLine(sb.ToString());
    }

    /// <summary>Loads a scene and lets it settle (first frames, the start of its tasks), then freezes it.</summary>
    private static void Load(Engine engine, int scene)
    {
        engine.MakeCurrent();
        engine.LoadSceneNow(scene);
        SetScreen(engine);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60f);
    }

    /// <summary>The jumper half way down the landing slope (70 m on K 120, the same share of K elsewhere), a few
    /// metres over the snow, facing down the hill.</summary>
    private static void FlightPose(Engine engine, SkiJump.Game.Hill.HillDefinition? hill = null)
    {
        engine.MakeCurrent();
        var body = GameObject.Find("Jumper") ?? throw new InvalidOperationException("the hill has no Jumper");
        var g = (hill ?? SkiJump.Game.Hill.HillCatalog.Large).Geometry;
        var q = g.LandingPoint(g.Profile.K * 70f / 120f);
        body.Transform.Position = new Vector3(0, q.Y + 4f, q.X);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    private static void SetScreen(Engine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Screen.Width = Math.Max(1, engine.Vr.VrModeEnabled ? w / 2 : w);
        Screen.Height = Math.Max(1, h);
    }

    /// <summary>Alternating blocks of reference and case frames (plus one of each to warm up): the case's median and
    /// 99th percentile, and its ratio to the reference.</summary>
    private static (double P50, double P99, double Ratio) Measure(Engine engine, RaylibRenderer renderer, ReferenceScene reference, List<double> refAll)
    {
        var caseMs = new List<double>(Blocks * BlockFrames);
        var refMs = new List<double>(Blocks * BlockFrames);
        var pairs = new double[Blocks];
        for (int b = -1; b < Blocks; b++)
        {
            int r0 = refMs.Count, c0 = caseMs.Count;
            Block(() => reference.Draw(), b < 0 ? null : refMs);
            Block(() => renderer.Draw(engine), b < 0 ? null : caseMs);
            if (b >= 0)
                pairs[b] = BenchMain.Stats(caseMs.GetRange(c0, BlockFrames).ToArray()).Median
                           / BenchMain.Stats(refMs.GetRange(r0, BlockFrames).ToArray()).Median;
        }
        refAll.AddRange(refMs);
        var (c50, c99) = BenchMain.Stats(caseMs.ToArray());
        return (c50, c99, BenchMain.Stats(pairs).Median);
    }

    private static void Block(Action draw, List<double>? into)
    {
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < BlockFrames + DropPerBlock; i++)
        {
            draw();
            long now = Stopwatch.GetTimestamp();
            // The first frames after a switch pay for it (state, caches); they are not the view's cost.
            if (into != null && i >= DropPerBlock) into.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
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
