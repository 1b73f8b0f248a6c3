using System.Globalization;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>Options for tests, tools and checks, and --vr for players.</summary>
public sealed class RunOptions
{
    public int Scene;
    public int Frames = -1;
    public float? FixedDelta;
    public string? Screenshot;
    public string? InputFile;
    public bool Headless;
    /// <summary>Developer view: the named scene camera becomes the main one after the scene loads.</summary>
    public string? Camera;
    /// <summary>The player's one documented option: stereo (true) or flat (false) for this run; null keeps the setting.</summary>
    public bool? Vr;
    /// <summary>--help or -h: print <see cref="Usage"/> and run nothing.</summary>
    public bool Help;
    /// <summary>The window's size in pixels at start; checks that look at no picture run smaller, for less work.</summary>
    public int WindowWidth = DesktopApp.Width, WindowHeight = DesktopApp.Height;

    public const string Usage = """
        usage: skijump [--vr on|off] [developer options]
               skijump bot|sounds|place-marks|test-hill ...   (tools, see the README)

          --vr on|off          stereo view (on) or flat view (off) for this run

        Developer options, for tests, tools and checks:
          --scene N            start in scene N (0 menu, 1 large hill)
          --frames N           quit after N frames
          --fixed-delta S      every frame advances S seconds (repeatable runs)
          --screenshot PATH    write a PNG of the last frame
          --input FILE         scripted timeline of keys, buttons and head poses (format in the README)
          --headless           no window
          --camera NAME        make a named scene camera the main one, in a flat view
          --window WxH         the window's size in pixels (1280x720 unless given; at least 320x180)
          --help, -h           print this and exit
        """;

    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                // An empty value ("--camera ''") is a slip of the shell, not a choice.
                if (args[i + 1].Length == 0) throw new ArgumentException($"{a} needs a value, not an empty one");
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Scene) || o.Scene < 0)
                        throw new ArgumentException("--scene takes a scene index (0 or more)");
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        throw new ArgumentException("--frames takes a whole number of frames (1 or more)");
                    break;
                case "--fixed-delta":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float d) || !(d > 0) || d > 1)
                        throw new ArgumentException("--fixed-delta takes seconds per frame (more than 0, at most 1)");
                    o.FixedDelta = d;
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--input": o.InputFile = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--camera": o.Camera = Next(); break;
                case "--window":
                    var size = Next().Split('x');
                    if (size.Length != 2
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowWidth)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowHeight)
                        || o.WindowWidth < DesktopApp.MinWidth || o.WindowHeight < DesktopApp.MinHeight
                        || o.WindowWidth > 16384 || o.WindowHeight > 16384)
                        throw new ArgumentException("--window takes a size in pixels, WxH, from 320x180 to 16384x16384");
                    break;
                case "--vr":
                    o.Vr = Next() switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException("--vr takes on (stereo view) or off (flat view)"),
                    };
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}

public static class Cli
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "bot") return Bots.BotCommand.Run(args[1..]);
        // Hill-authoring commands, not part of the game.
        if (args.Length > 0 && args[0] == "place-marks") return Tools.PlaceMarksCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "sounds") return Tools.SoundsCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "test-hill") args = ["--scene", GameScenes.TestHill.ToString(CultureInfo.InvariantCulture), .. args[1..]];
        RunOptions o;
        try { o = RunOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"skijump: {e.Message}");
            return 2;
        }
        if (o.Help)
        {
            Console.Out.Write(RunOptions.Usage.Replace("\n", Environment.NewLine) + Environment.NewLine);
            return 0;
        }
        ScriptedInput? script = null;
        if (o.InputFile != null)
        {
            try { script = ScriptedInput.Load(o.InputFile); }
            // An empty or malformed path is an ArgumentException or NotSupportedException, not an IOException.
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException
                                          or ArgumentException or NotSupportedException)
            {
                // A folder, FIFO or device names itself in the message.
                Console.Error.WriteLine(e is NotAFileException ? $"skijump: {e.Message}" : $"skijump: {o.InputFile}: {e.Message}");
                return 2;
            }
        }
        if (o.Headless) return RunHeadless(o, script);
        return DesktopApp.Run(o, script);
    }

    /// <summary>
    /// Makes the camera on the object called <paramref name="name"/> the main one: enabled and tagged
    /// "MainCamera", every other camera untagged. Nothing happens without a name; an unknown name is reported.
    /// </summary>
    public static bool ApplyCameraOption(Engine engine, string? name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        engine.MakeCurrent();
        var chosen = GameObject.Find(name)?.GetComponent<Camera>();
        if (chosen == null)
        {
            Console.Error.WriteLine($"skijump: no camera named '{name}' in this scene");
            return false;
        }
        var all = new List<Camera>();
        GameObject.FindObjectsOfType(all, includeInactive: true);
        foreach (var c in all)
            if (c != chosen && c.GameObject.Tag == "MainCamera") c.GameObject.Tag = "Untagged";
        chosen.GameObject.SetActive(true);
        chosen.Enabled = true;
        chosen.GameObject.Tag = "MainCamera";
        // A developer view is a flat one; the hill would otherwise switch to the viewer's stereo at its start.
        SkiJump.Game.Jump.Jumper.vrReady = false;
        engine.Vr.VrModeEnabled = false;
        return true;
    }

    private static int RunHeadless(RunOptions o, ScriptedInput? script)
    {
        if (o.Screenshot != null) { Console.Error.WriteLine("skijump: --screenshot needs the window; it cannot be used with --headless"); return 2; }
        var engine = new Engine(script ?? new ScriptedInput());
        GameScenes.Register(engine);
        if (!engine.HasScene(o.Scene)) { Console.Error.WriteLine($"skijump: no scene with index {o.Scene}"); return 2; }
        engine.LoadSceneNow(o.Scene);
        if (!ApplyCameraOption(engine, o.Camera)) { engine.Shutdown(); return 2; }
        float dt = o.FixedDelta ?? 1f / 60f;
        int frames = o.Frames > 0 ? o.Frames : 600;
        engine.RunFrames(frames, dt);
        engine.Shutdown();
        return 0;
    }
}
