using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;

namespace SkiJump.Game.Season;

/// <summary>The hills a season visits: the game's catalogue, in its order, each by the name its scene carries (the
/// name that keys the records).</summary>
public static class SeasonHills
{
    public static IReadOnlyList<string> Names { get; } = HillCatalog.All.Select(h => h.SceneName).ToArray();

    public static bool Has(string name) => HillCatalog.OfScene(name) != null;

    /// <summary>The scene index of hill <paramref name="name"/>, or -1 for a hill the game does not have.</summary>
    public static int SceneOf(string name) => HillCatalog.OfScene(name) is { } h ? GameScenes.IndexOf(h) : -1;

    /// <summary>The short name of the hill ("normal", "large", "flying"), or the name itself for another.</summary>
    public static string Id(string name) => HillCatalog.OfScene(name)?.Id ?? name;

    /// <summary>The hill's name in language <paramref name="language"/> (0 English, 1 Polish).</summary>
    public static string Title(string name, int language) => HillCatalog.OfScene(name)?.Name(language) ?? name;
}
