using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

/// <summary>A hill scene, built from the hill's data (the large hill unless told). Each subsystem builds its share
/// of the scene in its own file (a private method called here, so a missing part fails the build); the builders
/// share what they make through <see cref="HillSceneContext"/>, in this order.</summary>
public sealed partial class HillSceneBuilder(Hill.HillDefinition? hill = null) : SceneBuilder
{
    /// <summary>The hill this builder makes.</summary>
    public Hill.HillDefinition Definition { get; } = hill ?? SkiJump.Game.Hill.HillCatalog.Large;

    public override string Name => Definition.SceneName;

    public override void Build()
    {
        var ctx = new HillSceneContext();
        BuildWorld(ctx);        // hill, surfaces, scenery, marks
        BuildJumper(ctx);       // jumper, camera, wind, sounds
        BuildHud(ctx);          // HUD canvases, light, bars, distance panel
        BuildCompetition(ctx);  // roster link, results board
        BuildGaze(ctx);         // hill gaze module, gaze pointer
        BuildPanels(ctx);       // post-jump menu, fade mask
        BuildReplay(ctx);       // recorder, replay stand-in, TV cameras, caption
        BuildGhost(ctx);        // the ghost of the best jump on this hill
        BuildViews(ctx);        // chase camera of the flat view
        BuildMarkers(ctx);      // persistent reference marker
        if (Camera.Main == null)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            new GameObject("Sun").AddComponent<Light>();
        }
    }
}

/// <summary>What the builders of the hill scene hand to each other. Each declares its fields in its own file.</summary>
public sealed partial class HillSceneContext
{
    /// <summary>The table edge ("SlideEnd"), set by the world builder.</summary>
    public GameObject? SlideEnd;
    /// <summary>Where the jumper stands at the gate, facing down the hill (toward -z).</summary>
    public System.Numerics.Vector3 GatePosition;
    public System.Numerics.Quaternion GateRotation = System.Numerics.Quaternion.Identity;
    /// <summary>The distance marks, set by the world builder.</summary>
    public Hill.Marks? Marks;
    /// <summary>The jumper and its head camera, set by the jumper builder.</summary>
    public Jump.Jumper? Jumper;
    public Camera? HeadCamera;
}
