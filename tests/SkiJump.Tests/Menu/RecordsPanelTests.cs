using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Menu;

public class RecordsPanelTests
{
    [Fact]
    public void ThePanelShowsTheRecordsInBothLanguagesNewestJumpFirstAPageAtATime()
    {
        using var kit = new MenuKit();
        var book = new RecordBook();
        var day = new DateTime(2026, 12, 24);
        for (int i = 0; i < 10; i++)
            book.AddPlayerJump("LargeHill", "Ola", 110f + i, 100f + i, 90.5f, new Vector2(-2.5f, 48f), standing: true, day);
        book.OfferRivalJump("LargeHill", "B. Śnieżek", 135.5f, day.AddDays(1));
        kit.Engine.Records = new MemoryRecordStore(book.Serialize());
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);
        var panel = GameObject.FindObjectOfType<RecordsPanel>()!;

        Assert.Equal(("Records · Normal", "Large hill K 120 · HS 137"), (panel.header!.Value, panel.hillTitle!.Value));
        Assert.Equal("Hill record: 135.5 m  B. Śnieżek  2026-12-25", panel.hillRecord!.Value);
        Assert.Equal("Your best: 119.0 m  109.0 pts  2026-12-24", panel.personalBest!.Value);
        Assert.Equal("Last jumps (10 of 100)", panel.historyTitle!.Value);
        Assert.Equal("2026-12-24   119.0 m   109.0 pts   90.5 km/h\nwind 0.8 m/s ↑", panel.rows[0]!.Value);
        Assert.StartsWith("2026-12-24   117.0 m", panel.rows[2]!.Value);
        Assert.Equal("1 / 4", panel.pageLabel!.Value);
        panel.nextPage();
        kit.Frames(1);
        Assert.StartsWith("2026-12-24   116.0 m", panel.rows[0]!.Value);
        panel.prevPage();
        panel.prevPage();
        kit.Frames(1);
        Assert.StartsWith("2026-12-24   110.0 m", panel.rows[0]!.Value);
        Assert.Equal(("", "4 / 4"), (panel.rows[1]!.Value, panel.pageLabel.Value));

        GameObject.FindObjectOfType<ChangeLanguage>()!.changeLang(1);
        kit.Frames(1);
        Assert.Equal(("Rekordy · Normalny", "Duża skocznia K 120 · HS 137"), (panel.header.Value, panel.hillTitle.Value));
        Assert.StartsWith("Rekord skoczni: 135.5 m", panel.hillRecord.Value);
        Assert.StartsWith("Twój rekord: 119.0 m  109.0 pkt", panel.personalBest.Value);
        Assert.Equal("Ostatnie skoki (10 z 100)", panel.historyTitle.Value);
        Assert.EndsWith("wiatr 0.8 m/s ↑", panel.rows[0]!.Value);

        // A jump made while the menu is up (as a test would) shows at once.
        RecordKeeper.Get().PlayerJumped("LargeHill", "Ola", 136f, 140f, 92f, Vector2.Zero, standing: true);
        kit.Frames(1);
        Assert.Equal("Rekord skoczni: 136.0 m  Ola (ty)  2026-12-23", panel.hillRecord.Value);
    }

    // The panel shows the records of the difficulty in force and follows a change of it; the history marks the
    // jumps not made at Normal.
    [Fact]
    public void ThePanelShowsTheRecordsOfTheDifficultyInForce()
    {
        using var kit = new MenuKit();
        var book = new RecordBook();
        var day = new DateTime(2026, 12, 24);
        book.AddPlayerJump("LargeHill", "Ola", 131f, 120f, 91f, new Vector2(0f, 45f), standing: true, day);
        book.AddPlayerJump("LargeHill", "Ola", 152.5f, 150f, 91f, new Vector2(0f, 45f), standing: true, day, difficulty: Difficulty.Beginner);
        kit.Engine.Records = new MemoryRecordStore(book.Serialize());
        kit.Engine.Prefs.SetInt(DifficultyRules.PrefKey, (int)Difficulty.Beginner);
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);
        var panel = GameObject.FindObjectOfType<RecordsPanel>()!;
        Assert.Equal("Records · Beginner", panel.header!.Value);
        Assert.StartsWith("Your best: 152.5 m", panel.personalBest!.Value);
        Assert.EndsWith("wind 0.0 m/s   (Beginner)", panel.rows[0]!.Value);
        Assert.EndsWith("wind 0.0 m/s", panel.rows[1]!.Value);

        GameObject.FindObjectOfType<DifficultySetting>()!.difficultyUp();
        kit.Frames(1);
        Assert.Equal("Records · Normal", panel.header.Value);
        Assert.StartsWith("Hill record: 131.0 m", panel.hillRecord!.Value);
        GameObject.FindObjectOfType<DifficultySetting>()!.difficultyUp();
        GameObject.FindObjectOfType<ChangeLanguage>()!.changeLang(1);
        kit.Frames(1);
        Assert.Equal(("Rekordy · Ekspert", "Twój rekord: —"), (panel.header.Value, panel.personalBest.Value));
        Assert.EndsWith("wiatr 0.0 m/s   (Początkujący)", panel.rows[0]!.Value);
    }

    [Theory]
    [InlineData(0f, 45f, "0.0 m/s")]
    [InlineData(15f, 45f, "3.0 m/s →")]
    [InlineData(-15f, 45f, "3.0 m/s ←")]
    [InlineData(0f, 60f, "3.0 m/s ↑")]
    [InlineData(3f, 30f, "3.1 m/s ↓")]
    public void WindReadsInMetresPerSecondWithAnArrow(float x, float y, string text) =>
        Assert.Equal(text, RecordsPanel.Wind(new Vector2(x, y)));

    [Fact]
    public void WithNoRecordsThePanelSaysSo()
    {
        using var kit = new MenuKit();
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);
        var panel = GameObject.FindObjectOfType<RecordsPanel>()!;
        Assert.Equal("Hill record: —", panel.hillRecord!.Value);
        Assert.Equal("No jumps yet", panel.rows[0]!.Value);
        Assert.Equal("1 / 1", panel.pageLabel!.Value);
    }
}
