using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Hill;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

/// <summary>The menu's choice of hill: one gaze button per hill of the catalogue, side by side, each with its name,
/// K and HS, the hill record and the player's best; looking at one loads that hill.</summary>
internal static class MenuHillChoice
{
    // Side by side, a hovered button (1.2 times its size) grows into neither its neighbour nor the rows around.
    private static readonly Vector2 Size = new(270, 136);
    private const float Spacing = 330;

    /// <summary>Builds the buttons centred at <paramref name="at"/>; returns them, the large hill's first.</summary>
    public static MenuObject[] Build(Transform canvas, Vector2 at)
    {
        var hills = HillCatalog.All;
        var book = RecordKeeper.Get().Book;
        var buttons = new List<MenuObject>(hills.Count);
        for (int i = 0; i < hills.Count; i++)
        {
            var hill = hills[i];
            int scene = GameScenes.IndexOf(hill);
            var position = at + new Vector2((i - (hills.Count - 1) / 2f) * Spacing, 0);
            var b = MenuWidgets.Button(canvas, hill.SceneName + "Button", position, Size, hill.NameEnglish, hill.NamePolish,
                () => MenuStuff.Instance?.loadNextLevel(scene));
            var name = b.GetComponentInChildren<Text>(true)!;
            name.FontSize = 28;
            name.Bold = true;
            name.Transform.LocalPosition = new Vector3(0, 36, -0.5f);
            name.GetComponent<RectTransform>()!.SizeDelta = new Vector2(Size.X, 50);

            var details = new GameObject("Details", b.Transform);
            details.Transform.LocalPosition = new Vector3(0, -24, -0.5f);
            details.AddComponent<RectTransform>().SizeDelta = new Vector2(Size.X - 8, 80);
            var text = details.AddComponent<Text>();
            text.FontSize = 21;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = new Color(0.88f, 0.92f, 1f);
            text.RaycastTarget = false;
            text.Value = Details(hill, book, false);
            MenuWidgets.Localize(text, text.Value, Details(hill, book, true));
            var mo = b.GetComponent<MenuObject>()!;
            if (hill == HillCatalog.Large) buttons.Insert(0, mo); else buttons.Add(mo);
        }
        return buttons.ToArray();
    }

    /// <summary>"K 120 · HS 137", then the hill record and the player's best (a dash before the first).</summary>
    internal static string Details(HillDefinition hill, RecordBook book, bool pl)
    {
        var inv = CultureInfo.InvariantCulture;
        string M(float? d) => d is { } v ? v.ToString("F1", inv) + " m" : "–";
        return "K " + hill.Profile.K.ToString("0", inv) + " · HS " + hill.Profile.HS.ToString("0", inv) + "<br>"
            + (pl ? "Rekord " : "Record ") + M(book.RecordOn(hill.SceneName)?.Distance)
            + (pl ? " · Twój " : " · Best ") + M(book.BestOn(hill.SceneName)?.Distance);
    }
}
