using System.Diagnostics;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Bench;

/// <summary>How long the large hill takes to build, headless: the first visit of a program run, then later ones
/// (the menu in between). A visit is the scene load and its first frame, which registers the colliders.</summary>
public static class LoadBench
{
    public static void Run()
    {
        var engine = new Engine();
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.Menu);
        engine.Frame(0.02f);
        var ms = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.Frame(0.02f);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.Frame(0.02f);
        }
        var later = ms.Skip(1).ToArray();
        Console.WriteLine($"load: large hill, first visit {ms[0]:F0} ms, later visits median {BenchMain.Stats(later).Median:F0} ms, slowest {later.Max():F0} ms");
        engine.Shutdown();
    }
}
