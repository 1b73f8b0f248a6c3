using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;

namespace SkiJump.Desktop.Bots;

/// <summary>The hill the bot plays: `--hill normal|large|flying` anywhere among its options, large unless told.</summary>
public static class BotHill
{
    public static HillDefinition Current { get; set; } = HillCatalog.Large;

    public static int Scene => GameScenes.IndexOf(Current);

    /// <summary>Takes `--hill NAME` out of <paramref name="args"/> and returns the rest.</summary>
    public static string[] Take(string[] args, out HillDefinition hill)
    {
        hill = HillCatalog.Large;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--hill") { rest.Add(args[i]); continue; }
            string id = i + 1 < args.Length ? args[++i] : "";
            hill = HillCatalog.Find(id) ?? throw new ArgumentException($"--hill takes normal, large or flying, not '{id}'");
        }
        return rest.ToArray();
    }
}
