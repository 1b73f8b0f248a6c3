using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;
using SkiJump.Game.Replay;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneContext
{
    /// <summary>The replay of the scene's jump, set by the replay builder.</summary>
    public ReplayPlayer? Replay;
}

// The jump's recorder on the jumper, the replay's stand-in jumper, the television cameras and the caption; the
// jumper's and the stand-in's shadows.
public sealed partial class HillSceneBuilder
{
    private void BuildReplay(HillSceneContext ctx)
    {
        var j = ctx.Jumper;
        if (j == null || j.skis == null) return;
        var recorder = j.GameObject.AddComponent<JumpRecorder>();
        recorder.jumper = j;
        recorder.model = j.GetComponent<JumperModel>();

        var go = new GameObject("Replay");
        var player = go.AddComponent<ReplayPlayer>();
        player.recorder = recorder;
        player.jumper = j;
        player.hill = ctx.Hill;
        j.replay = player;
        ctx.Replay = player;

        var stand = BuildStandIn("ReplayJumper", j.skis);
        var actor = stand.Actor;
        (player.actor, player.actorSkis, player.actorSkiL, player.actorSkiR, player.actorModel) =
            (actor.Transform, stand.Skis, stand.SkiL, stand.SkiR, stand.Model);
        actor.SetActive(false);
        GameObject? liveShadow = null;
        if (ctx.Hill != null)
        {
            BlobShadow.Build("ReplayJumperShadow", actor.Transform, ctx.Hill);
            liveShadow = BlobShadow.Build("JumperShadow", j.Transform, ctx.Hill).GameObject;
        }

        var edge = ctx.SlideEnd?.Transform.Position ?? Vector3.Zero;
        player.sideCamera = TvCameraAt("TvSideCamera", TvCamera.Placement.Side, edge, ctx, actor.Transform);
        player.tableCamera = TvCameraAt("TvTableCamera", TvCamera.Placement.Table, edge + new Vector3(2.5f, 2.5f, 6f), ctx, actor.Transform);
        // Over the branches at the landing area's edge, high enough to see the slope beyond the jumper.
        var landingAt = ctx.Hill != null
            ? HillMeshes.OnLanding(ctx.Hill, ctx.Hill.Profile.K + 15f, -(HillMeshes.LandingHalfWidth(ctx.Hill, ctx.Hill.Profile.K + 15f) - 1.5f), 0f) + new Vector3(0, 4.5f, 0)
            : edge + new Vector3(-14f, -55f, -110f);
        player.landingCamera = TvCameraAt("TvLandingCamera", TvCamera.Placement.Landing, landingAt, ctx, actor.Transform);
        player.tableCamera.frameHeight = 5f;

        GameObject? plotBoard = null;
        if (ctx.Hud != null)
        {
            // A board of its own just under the distance panel, riding with the body like it (the panel itself
            // stays above eye level, clear of the view ahead); shown at the touchdown.
            var board = ctx.Hud.DisPanel.Transform;
            float below = (JumpHud.BoardSize.Y + FlightPathPlot.Size.Y) / 2 * JumpHud.BoardUnits + 0.03f;
            var canvas = HudFactory.Canvas("FlightPathBoard", j.Transform,
                board.LocalPosition + Vector3.Transform(new Vector3(0, -below, 0), board.LocalRotation),
                board.LocalRotation, FlightPathPlot.Size, JumpHud.BoardUnits, false);
            canvas.SortingOrder = 5;
            var plot = FlightPathPlot.Build(canvas.Transform, Vector2.Zero, ctx.Hill);
            plot.jumper = j;
            plot.recorder = recorder;
            plotBoard = canvas.GameObject;
            new GameObject("FlightPathTrigger", board).AddComponent<FlightPathPlot.ShowWithPanel>().plot = plot;
        }
        BuildCaption(player);
        var hidden = new List<GameObject?> { j.skis.GameObject, j.afterMenuObj, j.disPanel, j.resPanel, plotBoard, liveShadow };
        if (ctx.Hud != null) hidden.Add(ctx.Hud.Head.GameObject);
        player.hidden = hidden.ToArray();
    }

    private static TvCamera TvCameraAt(string name, TvCamera.Placement placement, Vector3 at, HillSceneContext ctx, Transform target)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.NearClip = 0.3f;
        cam.FarClip = 5000f;
        cam.Background = new Color(0.55f, 0.72f, 0.92f);
        cam.Enabled = false;
        var tv = go.AddComponent<TvCamera>();
        tv.placement = placement;
        tv.hill = ctx.Hill;
        tv.target = target;
        return tv;
    }

    private static readonly string[] SkipKeys = { "Space or left mouse, Esc: skip", "Spacja lub lewy przycisk myszy, Esc: pomiń" };
    private static readonly string[] SkipPad = { "A or B: skip", "A lub B: pomiń" };

    /// <summary>The television caption high on the left, clear of the snow and the shadow below the jumper: what
    /// is shown, whose jump and how far.</summary>
    private static void BuildCaption(ReplayPlayer player)
    {
        var go = new GameObject("ReplayCaption");
        var canvas = go.AddComponent<Canvas>();
        canvas.ScreenSpace = true;
        canvas.Size = new Vector2(900, 720); // narrow enough that one eye's half in stereo shows it at a readable size
        canvas.SortingOrder = 50;
        go.AddComponent<RectTransform>().SizeDelta = canvas.Size;
        var t = go.Transform;
        // Every line at least 14 px tall in a flat 1280 × 720 view (the canvas fits its height to the window's).
        var back = HudFactory.Image("CaptionBack", t, new Vector2(-170, 268), new Vector2(540, 128), JumpHud.PanelBack, "rounded");
        var b = back.Transform;
        HudFactory.Image("CaptionStripe", b, new Vector2(-266, 0), new Vector2(8, 128), JumperModel.Suit);
        HudFactory.LocalizedLabel("CaptionTitle", b, new Vector2(-150, 38), new Vector2(200, 32), 24, JumpHud.Caption,
            "REPLAY", "POWTÓRKA", TextAnchor.MiddleLeft, bold: true);
        player.slowLabel = HudFactory.LocalizedLabel("CaptionSlow", b, new Vector2(109, 38), new Vector2(290, 32), 24, JumpHud.Marker,
            "SLOW MOTION", "ZWOLNIONE TEMPO", TextAnchor.MiddleRight, bold: true).GameObject;
        player.captionText = HudFactory.Label("CaptionText", b, new Vector2(2, 2), new Vector2(504, 40), 30, Color.White,
            TextAnchor.MiddleLeft, bold: true);
        UI.DeviceText.On(HudFactory.LocalizedLabel("CaptionHint", b, new Vector2(2, -40), new Vector2(504, 26), 18, JumpHud.Caption,
            SkipKeys[0], SkipKeys[1], TextAnchor.MiddleLeft), SkipKeys, SkipPad);
        player.caption = go;
        go.SetActive(false);
    }

    private readonly record struct StandIn(GameObject Actor, Transform Skis, Transform SkiL, Transform SkiR, JumperModel Model);

    /// <summary>A stand-in jumper (the replay's, the ghost's): the jumper's skis and body without its physics or
    /// rules, posed in the physics steps and drawn between them like the live jumper.</summary>
    private static StandIn BuildStandIn(string name, Transform jumperSkis)
    {
        var actor = new GameObject(name);
        var skis = new GameObject("skis", actor.Transform);
        skis.Transform.LocalPosition = jumperSkis.LocalPosition;
        var skiMesh = SkiModel.Build();
        var skiL = MakeSki("skiL", skis.Transform, -0.115f, skiMesh);
        var skiR = MakeSki("skiR", skis.Transform, 0.115f, skiMesh);
        var model = JumperModel.Build(actor, skis.Transform, skiL, skiR);
        actor.Transform.Interpolated = skis.Transform.Interpolated = true;
        skiL.Interpolated = skiR.Interpolated = true;
        model.InterpolateSegments();
        return new StandIn(actor, skis.Transform, skiL, skiR, model);
    }
}
