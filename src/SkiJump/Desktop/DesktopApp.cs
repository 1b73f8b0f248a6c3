using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The game in a raylib window.</summary>
public static class DesktopApp
{
    public static int Run(RunOptions o, ScriptedInput? script)
    {
        Console.Error.WriteLine("skijump: the window is not available in this build; use --headless");
        return 1;
    }
}
