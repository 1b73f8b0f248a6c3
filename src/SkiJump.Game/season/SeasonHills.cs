using SkiJump.Game.Scenes;

namespace SkiJump.Game.Season;

/// <summary>The hills a season can visit, by the name their scene carries (the name that keys the records), in
/// calendar order, with their scene and their names as the player reads them.</summary>
public static class SeasonHills
{
    private static readonly (string Name, int Scene, string English, string Polish)[] All =
    {
        ("LargeHill", GameScenes.LargeHill, "Large hill", "Duża skocznia"),
    };

    public static IReadOnlyList<string> Names { get; } = All.Select(h => h.Name).ToArray();

    public static bool Has(string name) => Array.FindIndex(All, h => h.Name == name) >= 0;

    /// <summary>The scene index of hill <paramref name="name"/>, or -1 for a hill the game does not have.</summary>
    public static int SceneOf(string name) => Array.FindIndex(All, h => h.Name == name) is int i and >= 0 ? All[i].Scene : -1;

    /// <summary>The hill's name in language <paramref name="language"/> (0 English, 1 Polish).</summary>
    public static string Title(string name, int language)
    {
        int i = Array.FindIndex(All, h => h.Name == name);
        if (i < 0) return name;
        return language == 1 ? All[i].Polish : All[i].English;
    }
}
