using System.Globalization;
using System.Text;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Tools;

/// <summary>`place-marks [--hill normal|large|flying] [--out FILE]`: loads the hill headless, runs the mark placer
/// one ray per frame to its end and writes the marks (distance and position) to the hill's marks file in the
/// repository, which the hill scene reads at play time.</summary>
public static class PlaceMarksCommand
{
    /// <summary>Placer settings of every hill: a mark every metre from the foot of the table to the hill's last
    /// mark beyond hill size, a measuring step of 10 cm down the hill (toward −z), world units are metres.</summary>
    public const int RayMoveCm = 10;
    public const int Direction = -1;
    public const float DistanceMultiplier = 1f;

    public static int[] MarksOf(HillDefinition hill) => Enumerable.Range(0, hill.MarksTo + 1).ToArray();

    public static int Run(string[] args)
    {
        string hillId = "large";
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--hill" when i + 1 < args.Length: hillId = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine($"skijump place-marks: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        var hill = HillCatalog.Find(hillId);
        if (hill == null)
        {
            Console.Error.WriteLine("usage: place-marks [--hill normal|large|flying] [--out FILE]");
            return 2;
        }
        output ??= DefaultOutput(hill);
        if (output == null)
        {
            Console.Error.WriteLine("skijump place-marks: run it inside the repository, or give --out FILE");
            return 2;
        }
        // The output is opened before the minutes of measuring, and replaced only once the marks are complete:
        // a full disk or a kill leaves the committed file as it was.
        AtomicFile.Pending pending;
        try { pending = AtomicFile.Begin(output); }
        catch (Exception e) when (IsFileError(e))
        {
            Console.Error.WriteLine($"skijump place-marks: cannot write {output}: {e.Message}");
            return 1;
        }
        using (pending)
        {
            var text = Place(hill);
            if (text == null) return 1;
            try { pending.Commit(new UTF8Encoding(false).GetBytes(text)); }
            catch (Exception e) when (IsFileError(e))
            {
                Console.Error.WriteLine($"skijump place-marks: cannot write {output}: {e.Message}");
                return 1;
            }
        }
        Console.Error.WriteLine($"skijump place-marks: wrote {output}");
        return 0;
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>Runs the placer on a hill and returns its marks file's text, or null if it did not finish.</summary>
    public static string? Place(HillDefinition hill)
    {
        var engine = new Engine();
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.IndexOf(hill));
            // The marks measure the empty hill: a jumper started by the gaze would ride through the ray's path.
            var jumper = GameObject.Find("Jumper");
            if (jumper != null) GameObject.Destroy(jumper);
            engine.Frame(0.02f);

            var template = new GameObject("MarkTemplate") { Tag = "Mark" };
            template.AddComponent<Mark>();
            template.SetActive(false);
            var placerObj = new GameObject("PlacedMarks");
            var placer = placerObj.AddComponent<PlaceGrassScript>();
            placer.marksToPlace = MarksOf(hill);
            placer.markObj = template;
            placer.rayMove = RayMoveCm;
            placer.direction = Direction;
            placer.distanceMultiplier = DistanceMultiplier;
            placer.routine = placer.StartCoroutine(placer.PlaceGrass());
            // One ray per frame; the slope is a few hundred metres long.
            if (!engine.RunUntil(() => placer.routine.IsDone, 0.02f, 20_000))
            {
                Console.Error.WriteLine("skijump place-marks: the placer did not finish; is the landing slope under SlideEnd?");
                return null;
            }
            return HillMarksData.Format(ReadMarks(placerObj.Transform));
        }
        finally { engine.Shutdown(); }
    }

    private static List<HillMarksData.Entry> ReadMarks(Transform parent)
    {
        var list = new List<HillMarksData.Entry>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            var m = t.GameObject.GetComponent<Mark>();
            if (m != null) list.Add(new HillMarksData.Entry(m.distance, t.Position));
        }
        return list;
    }

    /// <summary>The hill's marks file in the source tree, found by walking up to the solution.</summary>
    private static string? DefaultOutput(HillDefinition hill)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkiJump.slnx")))
                return Path.Combine(dir.FullName, hill.MarksRepositoryPath);
        return null;
    }
}
