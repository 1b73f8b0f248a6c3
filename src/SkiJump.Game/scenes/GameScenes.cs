using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

/// <summary>The scene list of the game: 0 is the menu, 1 the large hill, 4 the normal hill, 5 the ski-flying hill.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int LargeHill = 1;
    /// <summary>The hill of the test jumper, for authoring; the menu never loads it.</summary>
    public const int TestHill = 2;
    public const int DemoMenu = 3;
    public const int NormalHill = 4;
    public const int FlyingHill = 5;

    /// <summary>The scene index of a hill of the catalogue.</summary>
    public static int IndexOf(HillDefinition hill) => hill.Id switch
    {
        "normal" => NormalHill,
        "flying" => FlyingHill,
        _ => LargeHill,
    };

    /// <summary>True for the scenes that hold a jump.</summary>
    public static bool IsHill(int index) => index is LargeHill or NormalHill or FlyingHill;

    public static void Register(Engine engine)
    {
        engine.RegisterScene(Menu, new MenuSceneBuilder());
        foreach (var hill in HillCatalog.All) engine.RegisterScene(IndexOf(hill), new HillSceneBuilder(hill));
        engine.RegisterScene(TestHill, new TestHillSceneBuilder());
        engine.RegisterScene(DemoMenu, new DemoMenuSceneBuilder());
    }
}
