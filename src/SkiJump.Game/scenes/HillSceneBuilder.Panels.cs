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
    /// <summary>Where the menu ends up from the stopped jumper: on the −x side, its right as it looks down the
    /// hill (the results board is on the other side), a little below eye height (clear of the distance panel), after its slide of 7.2 up.</summary>
    public static readonly Vector3 AfterMenuOffset = new(-3.5f, 1.0f, 0f);

    private void BuildPanels(HillSceneContext ctx)
    {
        var anchor = new GameObject("AfterMenuAnchor");
        var follow = anchor.AddComponent<AfterMenuAnchor>();
        follow.target = ctx.Jumper?.Transform;
        follow.depthOffset = -AfterMenuDepthOffset;
        if (ctx.Jumper != null)
        {
            var p = ctx.Jumper.Transform.Position;
            anchor.Transform.Position = new Vector3(p.X, p.Y, -AfterMenuDepthOffset);
        }

        // Faces the jumper, who looks down the hill toward −z: turned to be read looking along −x.
        var menu = Canvas("AfterMenu", new Vector3(AfterMenuOffset.X, AfterMenuOffset.Y - ShowAfterMenu.Rise, 0), -90,
            new Vector2(700, 520), 0.004f, anchor.Transform);
        menu.AddComponent<ShowAfterMenu>();
        var canvas = menu.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(700, 520), PanelColour);
        Label(canvas, "Header", new Vector2(0, 200), new Vector2(660, 80), "What next?", "Co dalej?", 46, Color.White, bold: true);
        Button(canvas, "RestartButton", new Vector2(0, 80), new Vector2(520, 110), "Next jump", "Następny skok", () =>
        {
            // A season's competition that has just ended goes on to its standings in the menu.
            if (!Season.SeasonKeeper.LeaveEndedCompetition()) Jumper._this?.RestartHill();
        });
        // Apart enough that neither grows into the other under the gaze.
        Button(canvas, "MenuButton", new Vector2(-150, -50), new Vector2(240, 100), "Back to the menu", "Powrót do menu",
            () => SceneManager.LoadScene(GameScenes.Menu));
        Button(canvas, "ReplayButton", new Vector2(150, -50), new Vector2(240, 100), "Replay", "Powtórka",
            () => ctx.Replay?.Play());
        // The results are paged on the board itself, on the other side: a hint says where, instead of controls
        // here that would page a board behind the player.
        Label(canvas, "ResultsHint", new Vector2(0, -175), new Vector2(660, 90), "Results and their pages:<br>on your left",
            "Wyniki i ich strony:<br>po lewej", 34, new Color(0.85f, 0.9f, 1f));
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
