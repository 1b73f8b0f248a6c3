namespace SkiJump.Desktop.Bots;

public static class JumpBot
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("skijump bot: this mode is not available yet");
        return 1;
    }
}
