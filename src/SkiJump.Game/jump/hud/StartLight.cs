using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump.Hud;

/// <summary>The start light at the gate: a lamp in a dark housing on a post, red until the gate opens.</summary>
internal static class StartLight
{
    public static readonly Color RedLamp = new(0.95f, 0.08f, 0.05f);
    public static readonly Color GreenLamp = new(0.1f, 1f, 0.25f);

    public sealed record Parts(GameObject Root, MeshRenderer Lamp, Material Green);

    /// <summary>Builds the light with its face toward a viewer looking along <paramref name="viewDirection"/>.</summary>
    /// <param name="postLength">From the lamp down to the post's foot, metres.</param>
    public static Parts Build(Vector3 lampPosition, Vector3 viewDirection, float postLength = 2.6f)
    {
        var root = new GameObject("StartLight");
        root.Transform.Position = lampPosition;
        root.Transform.Rotation = HudFactory.FacingAlong(viewDirection);

        var housing = Primitives.Create("StartLightHousing", Primitives.Box(new Vector3(0.46f, 0.46f, 0.18f)),
            new Color(0.08f, 0.08f, 0.09f), root.Transform);
        housing.Transform.LocalPosition = new Vector3(0, 0, 0.06f);

        // A hood over the lamp keeps it readable against a bright sky.
        var hood = Primitives.Create("StartLightHood", Primitives.Box(new Vector3(0.46f, 0.04f, 0.22f)),
            new Color(0.08f, 0.08f, 0.09f), root.Transform);
        hood.Transform.LocalPosition = new Vector3(0, 0.24f, -0.08f);

        float postHeight = MathF.Max(0.5f, postLength - 0.23f);
        var post = Primitives.Create("StartLightPost", Primitives.Box(new Vector3(0.08f, postHeight, 0.08f)),
            new Color(0.35f, 0.36f, 0.38f), root.Transform);
        post.Transform.LocalPosition = new Vector3(0, -0.23f - postHeight / 2, 0.1f);

        var lamp = Primitives.Create("StartLightLamp", Primitives.Sphere(0.15f, 20, 12), RedLamp, root.Transform);
        lamp.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        var renderer = lamp.GetComponent<MeshRenderer>()!;
        renderer.Material = new Material("StartLightRed", RedLamp, emissive: true);
        renderer.CastShadows = false;

        var green = new Material("StartLightGreen", GreenLamp, emissive: true);
        return new Parts(root, renderer, green);
    }
}
