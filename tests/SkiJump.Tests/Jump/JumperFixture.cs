using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Jump;

/// <summary>A hill scene reduced to the jumper and the objects it drives, without surfaces: the body hangs
/// where the test puts it. Frames run at a fixed delta with scripted head pose.</summary>
public sealed class JumperFixture : IDisposable
{
    public readonly SkiJump.Platform.Engine Engine;
    public readonly ScriptedInput Input = new();
    public Jumper J = null!;
    public Rigidbody Rb = null!;
    public Transform Edge = null!;
    public Image BarImage = null!;
    public RectTransform Bar = null!;
    public MeshRenderer Light = null!;
    public Material Green = new("green", Color.Green, true);
    public float Dt = 1f / 60f;

    private sealed class Builder(Action build) : SceneBuilder
    {
        public override string Name => "JumperTest";
        public override void Build() => build();
    }

    public JumperFixture(Vector3? start = null, Action<JumperFixture>? extra = null)
    {
        Engine = new SkiJump.Platform.Engine(Input);
        GameRandom.UseSeed(7);
        Engine.RegisterScene(0, new Builder(() => { }));
        Engine.RegisterScene(1, new Builder(() => Build(start ?? new Vector3(0, 50, 0), extra)));
        Engine.LoadSceneNow(1);
    }

    private void Build(Vector3 start, Action<JumperFixture>? extra)
    {
        var body = new GameObject("Jumper");
        body.Transform.Position = start;
        Rb = body.AddComponent<Rigidbody>();
        Rb.IsKinematic = true;
        Rb.Mass = 70;
        J = body.AddComponent<Jumper>();
        J.fac = new GameObject("fac", body.Transform).Transform;
        J.bac = new GameObject("bac", body.Transform).Transform;
        var skis = new GameObject("skis", body.Transform);
        J.skis = skis.Transform;
        J.skiL = new GameObject("skiL", skis.Transform).Transform;
        J.skiR = new GameObject("skiR", skis.Transform).Transform;
        J.skiL.LocalPosition = new Vector3(-0.115f, 0, 0.62f);
        J.skiR.LocalPosition = new Vector3(0.115f, 0, 0.62f);
        Edge = new GameObject("SlideEnd").Transform;
        Edge.Position = start;
        J.jumpEnd = Edge;
        J.startSound = Sound(body, false);
        J.jumpSound = Sound(body, false);
        J.landSound = Sound(body, false);
        J.slideSound = Sound(body, true);
        J.windSound = Sound(body, true);
        body.AddComponent<JumpChecker>().Enabled = false;

        var hud = new GameObject("Hud");
        J.flyAccuracy = Hidden("flyAccuracy", hud).AddComponent<RectTransform>();
        J.flyAccCenter = Hidden("flyAccCenter", hud);
        J.flyAccCross = Hidden("flyAccCross", hud);
        var bar = Hidden("bar", hud);
        Bar = bar.AddComponent<RectTransform>();
        Bar.SizeDelta = new Vector2(10, 8);
        BarImage = bar.AddComponent<Image>();
        J.jumpBarRect = Bar;
        J.jumpBarImage = BarImage;
        J.disPanel = Hidden("disPanel", hud);
        J.disText = J.disPanel.AddComponent<Text>();
        J.speedText = new GameObject("speed", hud.Transform).AddComponent<Text>();
        J.resPanel = Hidden("resPanel", hud);
        J.reti = new GameObject("reti");
        Light = new GameObject("light").AddComponent<MeshRenderer>();
        J.lightOn = Light;
        J.greenMat = Green;
        J.lightCanvas = Hidden("lightCanvas", hud);
        extra?.Invoke(this);
    }

    private static GameObject Hidden(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.Transform);
        go.SetActive(false);
        return go;
    }

    private static AudioSource Sound(GameObject on, bool loop)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = new AudioClip("clip", new float[44100], 44100);
        s.Loop = loop;
        return s;
    }

    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Seconds(float s) => Engine.RunFrames((int)MathF.Ceiling(s / Dt), Dt);

    /// <summary>Head pose in degrees: pitch down positive, roll left positive.</summary>
    public void Head(float pitch, float roll) => Input.HeadEuler = new Vector3(pitch, 0, roll);

    /// <summary>Past the start light and into the inrun. There is no slope here, so unless asked the body is held
    /// still where it is (kinematic again) instead of falling.</summary>
    public void StartRun(bool hold = true)
    {
        Seconds(3.1f);
        J.HandleEvent();
        Assert.Equal(1, J.jumpPhase);
        if (hold) Rb.IsKinematic = true;
    }

    /// <summary>Puts the jumper <paramref name="a"/> metres past the edge (negative before it) and takes off.</summary>
    public void TakeOffAt(float a, float power = -1001)
    {
        Edge.Position = J.Transform.Position + new Vector3(0, 0, a);
        J.Jump(power);
    }

    public void Collide(string tag, bool stay = false)
    {
        var other = new GameObject("surface") { Tag = tag };
        var c = new Collision { GameObject = other };
        if (stay) J.InvokeOnCollisionStay(c); else J.InvokeOnCollisionEnter(c);
    }

    public void Dispose()
    {
        Engine.Shutdown();
    }
}
