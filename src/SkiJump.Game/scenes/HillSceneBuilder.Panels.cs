using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Scenes;

// The post-jump menu beside the stopped jumper and the white mask that fades out as the hill starts.
public sealed partial class HillSceneBuilder
{
    /// <summary>What the jumper adds to its own z when it hands the post-jump menu its depth.</summary>
    public const float AfterMenuDepthOffset = 230f;
    /// <summary>Where the menu ends up from the stopped jumper, after its slide up: on its right as it looks down the
    /// hill, beside the results board ahead, at eye height, nearer in the stereo view (see <see cref="StopLayout"/>).</summary>
    public static Vector3 AfterMenuOffset => StopLayout.MenuOffsetFor(Jumper.vrReady);

    private void BuildPanels(HillSceneContext ctx)
    {
        var offset = AfterMenuOffset;
        var anchor = new GameObject("AfterMenuAnchor");
        var follow = anchor.AddComponent<AfterMenuAnchor>();
        follow.target = ctx.Jumper?.Transform;
        // The jumper hands the menu its own z plus the offset; the anchor's depth adds the menu's place ahead.
        follow.depthOffset = -AfterMenuDepthOffset + offset.Z;
        if (ctx.Jumper != null)
        {
            var p = ctx.Jumper.Transform.Position;
            anchor.Transform.Position = new Vector3(p.X, p.Y, follow.depthOffset);
        }

        // Faces the jumper's eyes, narrow beside the board; its letters stand 14 px tall in a flat 1280 × 720 view.
        var size = new Vector2(300, 500);
        var menu = Canvas("AfterMenu", new Vector3(offset.X, offset.Y - ShowAfterMenu.Rise, 0), 0,
            size, 0.004f, anchor.Transform);
        menu.Transform.LocalRotation = StopLayout.Facing(StopLayout.MenuYawFor(Jumper.vrReady));
        menu.AddComponent<ShowAfterMenu>();
        var canvas = menu.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, size, PanelColour);
        Label(canvas, "Header", new Vector2(0, 205), new Vector2(280, 60), "What next?", "Co dalej?", 36, Color.White, bold: true);
        var restart = FontOf(Button(canvas, "RestartButton", new Vector2(0, 110), new Vector2(270, 84), "Next jump", "Następny skok", () =>
        {
            // A season's competition that has just ended goes on to its standings in the menu.
            if (!Season.SeasonKeeper.LeaveEndedCompetition()) Jumper._this?.RestartHill();
        }), 32);
        restart.GetComponentInChildren<Text>(true)?.GameObject.AddComponent<Season.SeasonNextLabel>();
        // Apart enough that none grows into another under the gaze.
        FontOf(Button(canvas, "ReplayButton", new Vector2(0, 5), new Vector2(270, 76), "Replay", "Powtórka",
            () => ctx.Replay?.Play()), 32);
        FontOf(Button(canvas, "MenuButton", new Vector2(0, -95), new Vector2(270, 76), "Back to the menu", "Powrót do menu",
            () => SceneManager.LoadScene(GameScenes.Menu)), 32);
        // The results are paged on the board itself: a hint says where, instead of controls here.
        Label(canvas, "ResultsHint", new Vector2(0, -195), new Vector2(285, 100), "Results and their pages: on the board ahead",
            "Wyniki i ich strony: na tablicy przed tobą", 27, new Color(0.85f, 0.9f, 1f));
        menu.SetActive(false);
        if (ctx.Jumper != null) ctx.Jumper.afterMenuObj = menu;

        var cam = ctx.HeadCamera ?? Camera.Main;
        if (cam != null)
        {
            var mask = ViewMask(cam, "HideMask", Color.White);
            mask.GameObject.AddComponent<HideMask>();
        }
    }
}
