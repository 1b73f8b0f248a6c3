using System.Globalization;

namespace SkiJump.Platform;

/// <summary>The engine layer: objects, the frame loop, scenes and the backends behind the static facades.
/// One engine is current per thread or async flow (<see cref="Current"/>), so tests running side by side each
/// have their own; its program-wide state is in <see cref="State"/>.</summary>
public sealed class Engine
{
    private static readonly AsyncLocal<Engine?> _current = new();
    public static Engine Current => _current.Value ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current.Value != null;
    internal static Engine? CurrentOrNull => _current.Value;

    /// <summary>The program-wide state of this engine: clock, random generators, the game's shared objects.</summary>
    public GameState State { get; } = GameState.ForNewEngine();

    internal readonly ObjectRegistry Objects;
    internal readonly TaskScheduler Tasks;
    internal readonly RenderInterpolation Interpolation = new();
    public readonly InputFrame InputFrame = new();

    public IInputBackend InputBackend { get; set; }
    public IVrViewService Vr { get; set; }
    public IMotionSensor Motion { get; set; }
    public IAudioBackend Audio { get; set; }
    public IPreferenceStore Prefs { get; set; }
    /// <summary>The player's records (memory only unless the program puts a file store here).</summary>
    public IRecordStore Records { get; set; } = new MemoryRecordStore();
    /// <summary>The World Cup season in progress.</summary>
    public IRecordStore Season { get; set; } = new MemoryRecordStore();
    /// <summary>The ghosts of the player's best jumps, one per hill.</summary>
    public IStoreFolder Ghosts { get; set; } = new MemoryStoreFolder();
    public IDeviceInfo Device { get; set; }
    public IPlatformServices Services { get; set; }
    public IRenderBackend? Renderer { get; set; }
    public MouseLook MouseLook { get; } = new();
    public PhysicsWorld Physics { get; }

    private readonly Dictionary<int, SceneBuilder> _builders = new();
    public Scene? ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    private int _pendingLoad = -1;
    private AsyncOperation? _pendingAsync;
    private double _accumulator;
    public bool QuitRequested { get; private set; }
    public int PhysicsStepsLastFrame { get; private set; }

    /// <summary>Called after each frame with the engine (tools and tests hook here).</summary>
    public event Action<Engine>? FrameEnded;
    /// <summary>Called right after a scene has been built and awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public Engine(IInputBackend? input = null, IPreferenceStore? prefs = null, IDeviceInfo? device = null)
    {
        _current.Value = this;
        Objects = new ObjectRegistry(this);
        Tasks = new TaskScheduler();
        InputBackend = input ?? new ScriptedInput();
        Vr = new VrViewService();
        Motion = new ScriptedMotionSensor { IsAvailable = false };
        Audio = new SilentAudioBackend();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Device = device ?? new FixedDeviceInfo();
        Services = new HeadlessPlatformServices();
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
        Physics = new PhysicsWorld(this);
    }

    /// <summary>Makes this engine the one the static facades talk to.</summary>
    public void MakeCurrent()
    {
        // Setting an async-local value copies the flow's context: only when it changes, never per frame.
        if (_current.Value != this) _current.Value = this;
    }

    public void RegisterScene(int index, SceneBuilder builder) => _builders[index] = builder;
    public int SceneCount => _builders.Count;
    public bool HasScene(int index) => _builders.ContainsKey(index);

    public void RequestQuit() { QuitRequested = true; Services.Quit(); }

    internal void RequestLoad(int index)
    {
        if (!_builders.ContainsKey(index)) { Log.Warn(NoScene(index)); return; }
        _pendingLoad = index;
    }

    // The next load's handle, made in the frame of a load (a menu asks for a load once per visit).
    private AsyncOperation? _spareLoad;

    internal AsyncOperation RequestLoadAsync(int index)
    {
        var op = _spareLoad ?? new AsyncOperation();
        _spareLoad = null;
        op.SceneIndex = index;
        if (!_builders.TryGetValue(index, out var b)) { Log.Warn(NoScene(index)); op.IsDone = true; return op; }
        op.StepsTotal = Math.Max(1, b.PrepareSteps);
        _pendingAsync = op;
        return op;
    }

    /// <summary>Loads a scene now, outside the frame loop (program start, tests).</summary>
    public void LoadSceneNow(int index)
    {
        if (!_builders.TryGetValue(index, out var b)) throw new ArgumentException(NoScene(index));
        for (int i = 0; i < Math.Max(1, b.PrepareSteps); i++) b.Prepare(i);
        SwitchTo(index, b);
    }

    private static string NoScene(int index) => string.Create(CultureInfo.InvariantCulture, $"no scene with index {index}");

    private void SwitchTo(int index, SceneBuilder b)
    {
        Objects.DestroyScene(PersistentScene);
        Tasks.Compact();
        Objects.Compact();
        Physics.OnSceneUnloaded();
        // The new scene's steps start with its first frame: no leftover of the old scene's last step, so a scene
        // plays the same with the same frames whatever came before.
        _accumulator = 0;
        var scene = new Scene(index, b.Name);
        ActiveScene = scene;
        Objects.BuildingScene = scene;
        Objects.DeferDepth++;
        try { b.Build(); }
        finally
        {
            Objects.DeferDepth--;
            Objects.BuildingScene = null;
        }
        Objects.FlushDeferred();
        _spareLoad ??= new AsyncOperation();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>One frame of the loop. <paramref name="deltaTime"/> is the real time since the last frame.</summary>
    public void Frame(float deltaTime)
    {
        MakeCurrent();
        // 1. Delta time, capped.
        var clock = State;
        float dt = Math.Clamp(deltaTime, 0f, Time.MaxFrameDelta);
        clock.FrameCount++;
        clock.UnscaledFrameDelta = dt;
        clock.FrameDelta = dt * clock.TimeScale;
        clock.UnscaledTimeD += dt;
        clock.ScaledTimeD += clock.FrameDelta;

        // 2. Input, polled once.
        InputFrame.BeginFrame();
        InputFrame.PolledInterval = dt;
        if (Vr is VrViewService vs) vs.NewFrame();
        InputBackend.Poll(InputFrame, dt);
        InputFrame.ResolveVirtualButtons();
        Motion.Update(InputFrame, dt);

        var comps = Objects.Components;
        // 3. Start for components that have not started.
        int n = comps.Count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.Started || c.Destroyed || !c.Enabled || !c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            c.Started = true;
            if ((c.Mask & CallbackMask.Start) != 0) c.InvokeStart();
        }

        // 4. Physics steps.
        _accumulator += clock.FrameDelta;
        float step = clock.FixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step - 1e-7)
        {
            _accumulator -= step;
            steps++;
            clock.StepLead = (float)(_accumulator + step);
            clock.InFixedStep = true;
            try
            {
                Interpolation.BeforeStep();
                n = comps.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = comps[i];
                    if ((c.Mask & CallbackMask.FixedUpdate) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
                    c.InvokeFixedUpdate();
                }
                Physics.Step(step);
                Physics.DispatchCallbacks();
                Interpolation.AfterStep();
            }
            finally { clock.InFixedStep = false; }
            clock.FixedTimeD += step;
        }
        PhysicsStepsLastFrame = steps;
        // What this frame draws (and what the player's press is timed against): between the last two steps.
        Time.StepFraction = Math.Clamp((float)(_accumulator / step), 0f, 1f);
        Interpolation.Blend(Time.StepFraction);

        // 5. Update, then tasks waiting for the next frame or a timed wait.
        n = comps.Count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if ((c.Mask & CallbackMask.Update) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            c.InvokeUpdate();
        }
        Tasks.RunFramePhase();

        // 6. LateUpdate.
        n = comps.Count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if ((c.Mask & CallbackMask.LateUpdate) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            c.InvokeLateUpdate();
        }
        AudioSource.PlaceAll(this);
        Audio.Update();

        // 7. Draw.
        Renderer?.Draw(this);

        // 8. End-of-frame tasks.
        Tasks.RunEndOfFramePhase();

        // 9. Scene loads.
        if (_pendingLoad >= 0)
        {
            int idx = _pendingLoad;
            _pendingLoad = -1;
            _pendingAsync = null;
            LoadSceneNow(idx);
        }
        else if (_pendingAsync != null) AdvanceAsync(_pendingAsync);

        Objects.Compact();
        FrameEnded?.Invoke(this);
    }

    private void AdvanceAsync(AsyncOperation op)
    {
        var b = _builders[op.SceneIndex];
        if (op.StepsDone < op.StepsTotal)
        {
            b.Prepare(op.StepsDone);
            op.StepsDone++;
            // Exactly 0.9 once prepared: 0.9f * n / n can round below it, and waiters compare with 0.9.
            op.Progress = op.StepsDone == op.StepsTotal ? 0.9f : 0.9f * op.StepsDone / op.StepsTotal;
            return;
        }
        if (!op.AllowSceneActivation) return;
        _pendingAsync = null;
        SwitchTo(op.SceneIndex, b);
        op.Progress = 1f;
        op.IsDone = true;
    }

    // ----- headless driver -----

    public void RunFrames(int frames, float deltaTime)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); returns whether it did.</summary>
    public bool RunUntil(Func<bool> condition, float deltaTime, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++)
        {
            Frame(deltaTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Objects of the active and the persistent scene, in creation order (for renderers and tools).</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects.Objects;
    public IReadOnlyList<Component> AllComponents => Objects.Components;
    internal int RunningTaskCount => Tasks.Count;

    /// <summary>Ends this engine: destroys everything. The static facades stop working until a new engine exists.</summary>
    public void Shutdown()
    {
        Objects.DestroyScene(null);
        Objects.Compact();
        Tasks.Clear();
        if (_current.Value == this) _current.Value = null;
    }
}
