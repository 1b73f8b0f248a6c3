using System.Globalization;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --plain`: a bare body released at the gate rides the inrun; prints its speed at the table edge.</summary>
public static class PlainBot
{
    public static int Run(string[] args)
    {
        if (args.Length > 0) throw new ArgumentException($"bot --plain takes no options ('{args[0]}')");
        var engine = new Engine(new ScriptedInput());
        try
        {
            GameScenes.Register(engine);
            var ride = PlainRide.Ride(engine, BotHill.Current);
            if (!ride.Crossed)
            {
                Console.Error.WriteLine("skijump bot: the body did not reach the table edge");
                return 1;
            }
            // The same ride in perfect balance (drag 0.03 all the way): the fastest a player can be.
            engine.Shutdown();
            engine = new Engine(new ScriptedInput());
            GameScenes.Register(engine);
            var balanced = PlainRide.Ride(engine, BotHill.Current, PlainRide.LowerDrag);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv,
                "{{\"takeoff_kmh\": {0:F2}, \"takeoff_ms\": {1:F3}, \"inrun_s\": {2:F2}, \"balanced_kmh\": {3:F2}, \"gate\": {4}, \"mass_kg\": {5}}}",
                ride.EdgeSpeed * 3.6f, ride.EdgeSpeed, ride.EdgeTime, balanced.Crossed ? balanced.EdgeSpeed * 3.6f : float.NaN,
                BotHill.Current.Profile.DefaultGate, JumperBody.Mass.ToString(inv)));
            return 0;
        }
        finally { engine.Shutdown(); }
    }
}
