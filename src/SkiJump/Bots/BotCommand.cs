namespace SkiJump.Desktop.Bots;

/// <summary>`bot` plays the game headless through the real components and physics and prints JSON lines.</summary>
public static class BotCommand
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: bot --plain | --jumps N [options] | --takeoff-sweep FROM TO STEP | --step-phase-sweep N [--inrun-roll DEG] | --competition [--seed S] | --replay-check | --season [--seed S] [--posture P] | --ghost-check, each with [--hill normal|large|flying]");
            return 2;
        }
        var previous = BotHill.Current;
        try
        {
            args = BotHill.Take(args, out var hill);
            if (args.Length == 0) throw new ArgumentException("--hill needs a bot mode");
            BotHill.Current = hill;
            return args[0] switch
            {
                "--plain" => PlainBot.Run(args[1..]),
                "--jumps" => JumpBot.Run(args),
                "--takeoff-sweep" => TakeoffSweep.Run(args[1..]),
                "--step-phase-sweep" => StepPhaseSweep.Run(args[1..]),
                "--competition" => CompetitionBot.Run(args[1..]),
                "--replay-check" => ReplayCheck.Run(args[1..]),
                "--season" => SeasonBot.Run(args[1..]),
                "--ghost-check" => GhostCheck.Run(args[1..]),
                _ => throw new ArgumentException($"unknown bot mode '{args[0]}'"),
            };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"skijump bot: {e.Message}");
            return 2;
        }
        finally { BotHill.Current = previous; }
    }
}
