using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

/// <summary>The large hill (index 1): the world, the jumper, its HUD and panels.</summary>
public sealed class HillSceneBuilder : SceneBuilder
{
    public override string Name => "LargeHill";

    public override void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>();
    }
}
