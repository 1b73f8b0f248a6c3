using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

/// <summary>The scene list of the game: 0 is the menu, 1 the large hill.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int LargeHill = 1;
    /// <summary>The hill of the test jumper, for authoring; the menu never loads it.</summary>
    public const int TestHill = 2;

    public static void Register(Engine engine)
    {
        engine.RegisterScene(Menu, new MenuSceneBuilder());
        engine.RegisterScene(LargeHill, new HillSceneBuilder());
        engine.RegisterScene(TestHill, new TestHillSceneBuilder());
        engine.RegisterScene(3, new DemoMenuSceneBuilder());
    }
}
