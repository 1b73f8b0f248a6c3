using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.UI;

/// <summary>Where the panels stand around the stopped jumper, seen from its eyes looking down the hill (−z): the
/// results board straight ahead (26° either side), the post-jump menu just right of it (its middle 38.5° from the
/// board's), the jump's own result board with the flight-path plot just left of it; they were straight ahead
/// during the outrun and turn aside when the board comes up. In the stereo view the menu stands nearer and a little
/// farther out (its middle 43.5° from the board's, 2.35 m off), so its letters span the angles they always had there.</summary>
public static class StopLayout
{
    /// <summary>Yaw of a panel's middle from straight ahead (negative to the left) and its distance from the eyes.</summary>
    public const float BoardYaw = 0f, BoardDistance = 3f, MenuYaw = 38.5f, MenuDistance = 3.5f, OwnResultYaw = -41f;
    public const float StereoMenuYaw = 43.5f, StereoMenuDistance = 2.35f;
    /// <summary>The eyes, and the results board's middle, above the stopped jumper's skis, metres: the board's foot
    /// just clears the snow.</summary>
    public const float EyeHeight = 0.95f, BoardHeight = 1.32f;

    /// <summary>The level direction <paramref name="yaw"/> degrees from down the hill (negative: to the left, +x).</summary>
    public static Vector3 Along(float yaw)
    {
        float a = yaw * MathX.Deg2Rad;
        return new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
    }

    /// <summary>The turn that makes a canvas read from the eyes looking along <paramref name="yaw"/>.</summary>
    public static Quaternion Facing(float yaw)
    {
        var d = Along(yaw);
        return MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
    }

    public static float MenuYawFor(bool stereo) => stereo ? StereoMenuYaw : MenuYaw;

    /// <summary>The post-jump menu's place from the jumper (its skis), before the menu's slide up.</summary>
    public static Vector3 MenuOffsetFor(bool stereo) =>
        new Vector3(0, EyeHeight, 0) + Along(MenuYawFor(stereo)) * (stereo ? StereoMenuDistance : MenuDistance);

    /// <summary>Turns a panel that rides with the jumper about its eyes, from straight ahead to <paramref name="yaw"/>.</summary>
    public static void TurnAside(Transform panel, Vector3 eyes, float yaw)
    {
        var turn = Facing(yaw) * Quaternion.Inverse(Facing(0));
        panel.Position = eyes + Vector3.Transform(panel.Position - eyes, turn);
        panel.Rotation = turn * panel.Rotation;
    }

    /// <summary>Puts the results panel (the board's parent) at its place for a jumper stopped at <paramref name="skis"/>.</summary>
    public static void PlaceBoard(Transform panel, Vector3 skis)
    {
        panel.Position = skis + new Vector3(0, BoardHeight, 0) + Along(BoardYaw) * BoardDistance;
        panel.Rotation = Facing(BoardYaw);
    }

    /// <summary>The results board comes up ahead of a jumper stopped at <paramref name="jumper"/>: the boards that
    /// ride with the jumper (its own result, the plot, the takeoff report) turn aside for it.</summary>
    public static void Arrange(Transform panel, Transform jumper)
    {
        var skis = jumper.Position;
        PlaceBoard(panel, skis);
        var eyes = skis + new Vector3(0, EyeHeight, 0);
        for (int i = 0; i < jumper.ChildCount; i++)
        {
            var child = jumper.GetChild(i);
            if (child.GameObject.GetComponent<SkiJump.Platform.UI.Canvas>() != null) TurnAside(child, eyes, OwnResultYaw);
        }
    }
}
