using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Replay;

/// <summary>
/// The ghost of the player's best jump on the hill: a translucent stand-in that flies the recording of that jump
/// beside the player, step for step from the start of the run, and beside the replay's stand-in in the replay.
/// The recording is the jump recorder's own, kept in the platform's ghost store per hill; a standing jump longer
/// than the ghost's replaces it there once it has stopped (or when the hill is left after the landing). The hill's
/// visit keeps the ghost it loaded, so the replay of a new best still shows the jump it beat; the next visit (every
/// run loads the hill anew) flies the new one.
/// </summary>
public sealed class Ghost : Component, IJumpListener
{
    /// <summary>Sideways from the player, metres of world x, on the side the replay's side camera films from: in
    /// the air clear of the skis' V, on the inrun within its rails (2.6 m apart), easing between the two over the
    /// first metres past the table edge.</summary>
    public const float SideOffset = 1.8f, InrunOffset = 0.9f, OffsetEase = 12f;

    public Jumper? jumper;
    public JumpRecorder? recorder;
    public ReplayPlayer? replay;
    public StandIn? standIn;
    /// <summary>The stand-in's offset parent: shown only with a ghost to fly and the setting on.</summary>
    public GameObject? visual;
    /// <summary>The hill's name in the ghost store.</summary>
    public string hill = "large";

    private readonly JumpRecording _flying = new();
    private GhostFile.Info _flyingInfo;
    private bool _hasFlying;
    private bool _running, _landed, _offered;
    private int _step;
    private float _distance;

    public bool HasGhost => _hasFlying;
    /// <summary>The distance of the jump the ghost flies.</summary>
    public float Distance => _hasFlying ? _flyingInfo.Distance : 0f;
    /// <summary>The step of the run the ghost showed last; -1 before the run starts.</summary>
    public int ShownStep { get; private set; } = -1;

    protected override void Awake()
    {
        JumpEvents.Current.Subscribe(this);
        // Made as the hill loads, not in the frame of a new best.
        _ = GameState.Current.Part<SaveBuffer>();
        var data = Engine.Current.Ghosts.Load(hill);
        if (data != null)
        {
            _hasFlying = GhostFile.TryRead(data.Value.Span, _flying, out _flyingInfo, out string why);
            if (!_hasFlying) Log.Warn($"the ghost of hill \"{hill}\" is ignored ({why}); the next best jump replaces it");
        }
        visual?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        JumpEvents.Current.Unsubscribe(this);
        // Left after the landing, before the stop: the jump still counts.
        if (!_offered) Offer();
    }

    public void OnJumpEvent(Jumper j, in JumpEvent e)
    {
        if (j != jumper) return;
        switch (e.Kind)
        {
            case JumpEventKind.Started:
                _running = true;
                _step = 0;
                _landed = _offered = false;
                ShownStep = -1;
                visual?.SetActive(_hasFlying && GhostSetting.On);
                break;
            case JumpEventKind.Landed:
                _landed = true;
                _distance = e.Distance;
                break;
            case JumpEventKind.Fell:
                _landed = false;
                break;
        }
    }

    // After the jumper's step (built after it): step k of the run shows the ghost's step k + 1, the pose the
    // player's body reaches in this step's physics, so both are drawn between the same two steps.
    protected override void FixedUpdate()
    {
        if (_running && replay is not { Playing: true })
        {
            if (_hasFlying && visual is { ActiveSelf: true }) ShowAtStep(_step + 1);
            _step++;
        }
        if (!_offered && recorder is { Finished: true }) Offer();
    }

    /// <summary>Poses the ghost at a (fractional) step of its run; before its first kept step it waits there,
    /// after its last it stays where it stopped.</summary>
    public void ShowAtStep(float step)
    {
        if (!_hasFlying || standIn == null) return;
        float at = Math.Clamp(step - _flyingInfo.FirstStep, 0f, _flying.Count - 1);
        var f = _flying.Sample(at);
        standIn.Apply(f);
        if (visual != null) visual.Transform.LocalPosition = new Vector3(OffsetAt(EdgeZ - f.Position.Z), 0, 0);
        ShownStep = (int)MathF.Round(step);
    }

    private float EdgeZ => jumper?.jumpEnd?.Position.Z ?? 0f;

    /// <summary>The sideways offset <paramref name="past"/> metres (world z) past the table edge.</summary>
    public static float OffsetAt(float past)
    {
        float t = MathX.Clamp01(past / OffsetEase);
        return MathX.Lerp(InrunOffset, SideOffset, t * t * (3f - 2f * t));
    }

    /// <summary>The ghost's pose as shown, in its own run's space (the sideways offset taken off).</summary>
    public ReplayFrame Shown() => standIn?.Shown() ?? default;

    /// <summary>A standing jump longer than the ghost becomes the ghost: saved now, flown from the next visit.</summary>
    private void Offer()
    {
        _offered = true;
        var rec = recorder?.Recording;
        if (!_landed || rec == null || rec.Count < 2 || _distance <= 0f) return;
        if (_hasFlying && _distance <= _flyingInfo.Distance) return;
        // A buffer for the longest recording, made once for the engine: a new best in a later visit allocates nothing.
        var buffer = GameState.Current.Part<SaveBuffer>().Bytes;
        Engine.Current.Ghosts.Save(hill, buffer.AsSpan(0, GhostFile.Write(rec, _distance, rec.Dropped, buffer)));
    }

    private sealed class SaveBuffer
    {
        public readonly byte[] Bytes = new byte[GhostFile.SizeFor(JumpRecording.DefaultCapacity)];
    }

    /// <summary>The ghost's look: every colour of the body and skis turned to a pale blue of its brightness,
    /// drawn translucent after the opaque world.</summary>
    public static readonly Material Look = new("ghost", new Color(1f, 1f, 1f, 0.5f)) { Transparent = true };
    public static readonly Color Tint = new(0.35f, 0.8f, 1f);

    // Weak: a hill's ski meshes are made with each visit and go with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh> Tinted = new();

    /// <summary>Gives every mesh under <paramref name="root"/> the ghost's look.</summary>
    public static void Dress(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var mr in renderers)
        {
            if (mr.Mesh != null) mr.Mesh = TintOf(mr.Mesh);
            mr.Material = Look;
            mr.CastShadows = false;
        }
    }

    private static Mesh TintOf(Mesh m)
    {
        return Tinted.GetValue(m, static m =>
        {
            var colours = new Color[m.Vertices.Length];
            for (int i = 0; i < colours.Length; i++)
            {
                var c = i < m.Colors.Length ? m.Colors[i] : Color.White;
                float lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                float k = 0.55f + 0.45f * lum;
                colours[i] = new Color(Tint.R * k, Tint.G * k, Tint.B * k);
            }
            return new Mesh { Name = m.Name + " ghost", Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Triangles = m.Triangles, Colors = colours };
        });
    }
}
