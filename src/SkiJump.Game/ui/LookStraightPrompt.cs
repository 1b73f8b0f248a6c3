using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>After a wild turn of the head the view can stare at sky or snow with nothing but a small reticle:
/// once the gaze has met no panel for 3 s, a prompt under the reticle says how to look straight ahead again (R,
/// or Start on a gamepad). Not while the jumper rides or flies, where the head steers and the view is the snow.</summary>
public sealed class LookStraightPrompt : Component
{
    public const float After = 3f;
    /// <summary>How far (degrees) the head must be turned from straight ahead to count as looking away.</summary>
    public const float TurnedAway = 25f;

    public Camera? eyes;
    public GameObject? plate;
    public Text? label;

    private readonly List<Canvas> _canvases = new(64);
    private float _lost;

    private static readonly string[] KeyTexts = { "R: look straight ahead", "R: patrz prosto" };
    private static readonly string[] PadTexts = { "Start: look straight ahead", "Start: patrz prosto" };

    // The scene's canvases, made with it; those shown later are among them, switched off.
    protected override void Start()
    {
        GameObject.FindObjectsOfType(_canvases, includeInactive: true);
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].ScreenSpace || (eyes != null && _canvases[i].Transform.IsChildOf(eyes.Transform))) _canvases.RemoveAt(i);
    }

    protected override void LateUpdate()
    {
        if (eyes == null || plate == null) return;
        var j = Jumper._this;
        bool riding = j != null && !j.IsDestroyed && j.Phase != JumpPhase.Gate && !(j.afterMenuObj != null && j.afterMenuObj.ActiveSelf);
        // Looking straight ahead (a hill's inrun before the light, say) is never lost.
        var q = VrView.HeadRotation;
        bool turned = 2f * MathF.Acos(MathX.Clamp(MathF.Abs(q.W), 0f, 1f)) * MathX.Rad2Deg > TurnedAway;
        _lost = riding || !turned || SeesAPanel() ? 0f : _lost + Time.UnscaledDeltaTime;
        bool show = _lost >= After;
        if (plate.ActiveSelf != show) plate.SetActive(show);
    }

    /// <summary>Whether the line of sight meets a shown panel of the scene.</summary>
    private bool SeesAPanel()
    {
        var t = eyes!.Transform;
        var origin = t.Position;
        var dir = t.Forward;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (!UiGeometry.TryGetFrame(c.Transform, out var toWorld, out var r) || !Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            var o = Vector3.Transform(origin, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            if (MathF.Abs(d.Z) < 1e-6f) continue;
            float s = -o.Z / d.Z;
            if (s <= 0) continue;
            var p = o + d * s;
            if (p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax) return true;
        }
        return false;
    }

    /// <summary>How far ahead of the eye the prompt hangs, metres: nearer than the display, so the snow of a slope
    /// the head is turned down to (behind the gate, say) stays behind it.</summary>
    public const float Distance = 0.35f;

    /// <summary>The prompt on a plate 12° under the view's middle, riding with <paramref name="camera"/>; it spans the
    /// angles it would at the display's distance.</summary>
    public static LookStraightPrompt Create(Camera camera)
    {
        var canvas = HudFactory.Canvas("LookStraightCanvas", camera.Transform, new Vector3(0, 0, Distance), Quaternion.Identity,
            new Vector2(200, 40), JumpHud.HeadUnits * Distance / JumpHud.HeadDistance, false);
        canvas.SortingOrder = 12;
        var plate = HudFactory.Image("LookStraightPlate", canvas.Transform, new Vector2(0, -71), new Vector2(190, 22),
            JumpHud.PanelBack.WithAlpha(0.75f), "rounded");
        var label = HudFactory.Label("LookStraightText", plate.Transform, Vector2.Zero, new Vector2(190, 22), 13, JumpHud.Marker, bold: true);
        DeviceText.On(label, KeyTexts, PadTexts);
        plate.GameObject.SetActive(false);
        var prompt = canvas.GameObject.AddComponent<LookStraightPrompt>();
        prompt.eyes = camera;
        prompt.plate = plate.GameObject;
        prompt.label = label;
        return prompt;
    }
}
