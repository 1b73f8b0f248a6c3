using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Menu;

/// <summary>A scene built by a test's own code.</summary>
internal sealed class TestScene : SceneBuilder
{
    private readonly Action _build;
    private readonly int _steps;
    public TestScene(Action build, int prepareSteps = 1) { _build = build; _steps = prepareSteps; }
    public override string Name => "Test";
    public override int PrepareSteps => _steps;
    public override void Build() => _build();
}

/// <summary>A fresh engine per test; its state (language, VR and body-movement settings …) starts as a program does.</summary>
internal sealed class MenuKit : IDisposable
{
    public readonly SkiJump.Platform.Engine Engine;
    public readonly MemoryPreferenceStore Prefs;
    public readonly FixedDeviceInfo Device;

    public MenuKit(string language = "English", DateTime? today = null, MemoryPreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Device = new FixedDeviceInfo { SystemLanguage = language, Today = today ?? new DateTime(2026, 12, 23) };
        Engine = new SkiJump.Platform.Engine(new ScriptedInput(), Prefs, Device);
    }

    public ScriptedInput Input => (ScriptedInput)Engine.InputBackend;

    /// <summary>Registers <paramref name="build"/> as scene <paramref name="index"/> and loads it now.</summary>
    public void Load(Action build, int index = 0)
    {
        Engine.RegisterScene(index, new TestScene(build));
        Engine.LoadSceneNow(index);
    }

    public void Frames(int n, float dt = 1f / 60f) => Engine.RunFrames(n, dt);

    // The program-wide settings live in the engine's state: the next engine starts from a fresh one.
    public void Dispose() => Engine.Shutdown();
}
