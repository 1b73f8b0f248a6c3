using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Hill;

/// <summary>
/// The menu's choice of hill: the level button shows the chosen hill's name, the arrows beside it step through the
/// hills, and the records panel shows that hill with its K and HS, its record and the player's best. The level
/// button loads the chosen hill.
/// </summary>
public sealed class HillChoice : Component
{
    public Text? nameText;
    public RecordsPanel? records;
    /// <summary>Index into the catalogue's hills; the large hill's unless the scene sets another.</summary>
    public int index = -1;

    private readonly string[][] _names = new string[HillCatalog.All.Count][];

    public HillDefinition Chosen => HillCatalog.All[Math.Clamp(index, 0, HillCatalog.All.Count - 1)];

    protected override void Awake()
    {
        var hills = HillCatalog.All;
        for (int i = 0; i < hills.Count; i++)
        {
            var h = hills[i];
            _names[i] = [h.NameEnglish, h.NamePolish];
            if (index < 0 && h == HillCatalog.Large) index = i;
        }
        records ??= GameObject.FindObjectOfType<RecordsPanel>();
        Show();
    }

    /// <summary>Steps to the next (+1) or previous (−1) hill, round the catalogue.</summary>
    public void Step(int by)
    {
        int n = HillCatalog.All.Count;
        index = ((index + by) % n + n) % n;
        Show();
    }

    /// <summary>Loads the chosen hill through the menu's loading (buttons away, bar, fade).</summary>
    public void Load() => MenuStuff.Instance?.loadNextLevel(Scenes.GameScenes.IndexOf(Chosen));

    private void Show()
    {
        int i = Math.Clamp(index, 0, _names.Length - 1);
        if (nameText?.GetComponent<Localization>() is { } loc)
        {
            loc.locText = _names[i];
            loc.changeText();
        }
        else if (nameText != null) nameText.Value = _names[i][0];
        records?.ShowHill(Chosen.SceneName);
    }
}
