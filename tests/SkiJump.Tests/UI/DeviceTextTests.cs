using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>Prompts name the keys of the device the player used last: Space or the left mouse button, or the
/// gamepad's buttons; none speaks of a "trigger".</summary>
public class DeviceTextTests
{
    [Theory]
    [InlineData(GameScenes.Menu, 0, false)]
    [InlineData(GameScenes.Menu, 1, false)]
    [InlineData(GameScenes.LargeHill, 0, false)]
    [InlineData(GameScenes.LargeHill, 1, false)]
    [InlineData(GameScenes.LargeHill, 1, true)] // training's stopped prompt names the next jump's key
    public void PromptsFollowTheDeviceUsedLast(int scene, int language, bool training)
    {
        var engine = new SkiJump.Platform.Engine(new ScriptedInput(), new MemoryPreferenceStore(),
            new FixedDeviceInfo { SystemLanguage = language == 1 ? "Polish" : "English" });
        try
        {
            GameScenes.Register(engine);
            SkiJump.Game.Jump.Jumper.vrReady = false;
            SkiJump.Game.Training.TrainingMode.On = training;
            Localization.currentLanguage = language;
            engine.LoadSceneNow(scene);
            engine.RunFrames(2, 1f / 60f);
            var prompts = new List<DeviceText>();
            GameObject.FindObjectsOfType(prompts, includeInactive: true);
            Assert.NotEmpty(prompts);
            string keys = language == 1 ? "Spacja lub lewy przycisk myszy" : "Space or left mouse";
            if (scene == GameScenes.Menu || training)
                Assert.Contains(prompts, p => Shown(p).Contains(keys, StringComparison.Ordinal));
            // Whatever names the Space key names the mouse button the same way, not "/ klik".
            string named = language == 1 ? "(?i)spacj[aę] lub lewy przycisk myszy" : "(?i)space or left mouse";
            Assert.All(prompts.Where(p => p.keys[language].Contains("pac", StringComparison.OrdinalIgnoreCase)),
                p => Assert.Matches(named, p.keys[language]));

            foreach (bool pad in new[] { true, false })
            {
                engine.InputFrame.GamepadInUse = pad;
                engine.RunFrames(1, 1f / 60f);
                // Hidden ones too: they name the device as they show again.
                foreach (var p in prompts) p.GameObject.SetActive(false);
                foreach (var p in prompts)
                    for (var t = p.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
                Assert.All(prompts, p => Assert.Equal((pad ? p.pad : p.keys)[language].Replace("<br>", "\n"), Shown(p)));
            }

            var texts = new List<Text>();
            GameObject.FindObjectsOfType(texts, includeInactive: true);
            foreach (var t in texts)
            {
                var words = t.GetComponent<Localization>()?.locText ?? new[] { t.Value };
                Assert.All(words, w => Assert.DoesNotMatch("(?i)trigger|spust", w));
            }
        }
        finally { engine.Shutdown(); }
    }

    private static string Shown(DeviceText p) => p.GetComponent<Text>()!.Value;
}
