using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Hill;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using SkiJump.Tests.Menu;

namespace SkiJump.Tests.Hill;

public class HillsInPlayTests
{
    [Theory]
    // hill, distance, points: K gives the hill's points at K, every metre beyond or short of it its metre value.
    [InlineData("normal", 95f, 60f)]
    [InlineData("normal", 105.5f, 81f)]
    [InlineData("large", 120f, 60f)]
    [InlineData("large", 110f, 48f)]
    [InlineData("flying", 200f, 120f)]
    [InlineData("flying", 240f, 168f)]
    public void DistancePointsFollowTheHill(string id, float distance, float points)
        => Assert.Equal(points, HillCatalog.Find(id)!.DistancePoints(distance), 3);

    [Theory]
    // hill, a rival's jump on the large hill, where it lands: in proportion to K short of K, by the hill's metres
    // beyond K past it; exactly the same jump on the large hill.
    [InlineData("large", 60.2f, 60.2f)]
    [InlineData("large", 120f, 120f)]
    [InlineData("large", 137.35f, 137.35f)]
    [InlineData("normal", 96f, 76f)]
    [InlineData("normal", 120f, 95f)]
    [InlineData("normal", 140f, 95f + 20f * 0.63f)]
    [InlineData("flying", 90f, 150f)]
    [InlineData("flying", 120f, 200f)]
    [InlineData("flying", 140f, 200f + 20f * 1.7f)]
    public void RivalsJumpsArePlacedOnTheHill(string id, float onLarge, float expected)
    {
        float d = Scores.RivalDistance(HillCatalog.Find(id)!, onLarge);
        if (id == "large") Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(d));
        else Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void TheMenuStepsThroughTheHillsWithTheirRecordsAndLoadsTheOneChosen()
    {
        using var kit = new MenuKit();
        var book = new RecordBook();
        var day = new DateTime(2026, 12, 24);
        book.AddPlayerJump("FlyingHill", "Ola", 231.5f, 180f, 103.9f, Vector2.Zero, standing: true, day);
        book.OfferRivalJump("FlyingHill", "B. Śnieżek", 238f, day);
        kit.Engine.Records = new MemoryRecordStore(book.Serialize());
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);

        var level = GameObject.Find("LargeHillButton")!;
        string Name() => level.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value;
        void Press(string button) { GameObject.Find(button)!.GetComponent<Button>()!.Click(); kit.Frames(1); }
        var records = GameObject.FindObjectOfType<RecordsPanel>()!;
        Assert.Equal(("Large hill", "Large hill K 120 · HS 137"), (Name(), records.hillTitle!.Value));

        Press("PreviousHillButton");
        Assert.Equal(("Normal hill", "Normal hill K 95 · HS 106"), (Name(), records.hillTitle!.Value));
        Press("PreviousHillButton"); // round the catalogue
        Assert.Equal(("Ski-flying hill", "Ski-flying hill K 200 · HS 240"), (Name(), records.hillTitle!.Value));
        Assert.StartsWith("Hill record: 238.0 m  B. Śnieżek", records.hillRecord!.Value);
        Assert.StartsWith("Your best: 231.5 m", records.personalBest!.Value);
        Assert.Equal("Średnia skocznia K 95 · HS 106", RecordsPanel.HillName("NormalHill", true));

        level.GetComponent<Button>()!.Click();
        Assert.True(kit.Engine.RunUntil(() => SceneManager.ActiveSceneIndex == GameScenes.FlyingHill, 1f / 60f, 60 * 12));
        Assert.Equal(HillCatalog.Flying, HillCatalog.InPlay);
        kit.Frames(1);
        Assert.Equal(HillCatalog.Flying.MarksTo + 1, GameObject.FindObjectOfType<Marks>()!.allMarks.Length);
    }

    [Fact]
    public void ASecondRoundOnAnotherHillStartsANewCompetitionThere()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            GameRandom.UseSeed(3);
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.LargeHill);
            engine.RunFrames(2, 1f / 60f);
            var roster = Scores.Instance!;
            Assert.Equal((1, "LargeHill"), (roster.round, roster.hill));
            float largeRival = roster.jumpers.Max(j => j.JumpDistance[1]);

            engine.LoadSceneNow(GameScenes.FlyingHill);
            engine.RunFrames(2, 1f / 60f);
            Assert.Equal((1, "FlyingHill"), (roster.round, roster.hill));
            // The round jumps on the flying hill, on its scale.
            roster.savePlayerScore(220f, 55f, 0f, 199f);
            engine.RunFrames(60, 1f / 60f);
            var flown = roster.jumpers.Where(j => j.index != 0).Select(j => j.JumpDistance[1]).ToList();
            Assert.Equal(49, flown.Count(d => d > 0));
            Assert.All(flown, d => Assert.InRange(d, Scores.RivalDistance(HillCatalog.Flying, 0.7f * 100f - 10f), Scores.RivalDistance(HillCatalog.Flying, 1.17f * 120f + 10f)));
            Assert.True(flown.Max() > largeRival);
        }
        finally { engine.Shutdown(); }
    }
}
