using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Menu;

/// <summary>The scripted road of the window check, played headless through the real scenes.</summary>
public class WholeRoadTests
{
    [Fact]
    public void TheScriptedRoadPlaysTwoRoundsAndComesBackToTheMenuInPolish()
    {
        var script = ScriptedInput.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Menu", "WholeRoad.input")));
        var prefs = new MemoryPreferenceStore();
        using var kit = new MenuKit(prefs: prefs);
        kit.Engine.InputBackend = script;
        var previousRandom = GameRandom.Source;
        GameRandom.UseSeed(11);
        try
        {
            GameScenes.Register(kit.Engine);
            kit.Engine.LoadSceneNow(GameScenes.Menu);
            var rounds = new List<int>();
            bool sawHill = false;
            for (int i = 0; i < 67 * 60 && !kit.Engine.QuitRequested; i++)
            {
                kit.Frames(1, 1f / 60f);
                if (SceneManager.ActiveSceneIndex == GameScenes.LargeHill)
                {
                    sawHill = true;
                    int r = Scores.Instance?.round ?? 0;
                    if (r > 0 && (rounds.Count == 0 || rounds[^1] != r)) rounds.Add(r); // 0 until the jumper has started
                }
                if (i == 5 * 60) Assert.Equal(1, Localization.currentLanguage);
            }
            Assert.False(kit.Engine.QuitRequested);
            Assert.True(sawHill);
            Assert.Equal(new[] { 1, 2 }, rounds);
            Assert.Equal(GameScenes.Menu, SceneManager.ActiveSceneIndex);
            var player = Scores.Instance!.jumpers.Single(j => j.index == 0);
            Assert.True(player.JumpDistance[1] > 0 && player.JumpDistance[2] > 0, "the player has a distance in both rounds");
            Assert.Equal(1, prefs.GetInt(PrefKeys.CurrentLanguage, -1));
        }
        finally { GameRandom.Source = previousRandom; }
    }
}
