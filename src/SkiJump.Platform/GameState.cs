namespace SkiJump.Platform;

/// <summary>
/// The program-wide state of one engine: the clock, the shared random generators, the view size, the current
/// event system and its ray casters, and one object per type for the game's own state (<see cref="Part{T}"/>).
/// Each engine creates one; a fresh state is a fresh engine. The static facades (<see cref="Time"/>,
/// <see cref="GameRandom"/>, <see cref="Screen"/>, the game's forwarding statics) read the state of the engine
/// that is current on this thread or async flow (<see cref="Engine.Current"/>), so engines on different test
/// threads never see each other's state. While no engine is current there, they read and write the state the next
/// engine made on this thread or flow starts from (a tool seeds the generator, then starts its engine).
/// </summary>
public sealed class GameState
{
    private static readonly AsyncLocal<GameState?> _next = new();

    /// <summary>The state of the engine current on this thread or async flow; without one, the state the next
    /// engine made here starts from.</summary>
    public static GameState Current => Engine.CurrentOrNull?.State ?? (_next.Value ??= new GameState());

    /// <summary>For a new engine: the state prepared on this flow since its last engine, else a fresh one.</summary>
    internal static GameState ForNewEngine()
    {
        var prepared = _next.Value;
        if (prepared == null) return new GameState();
        _next.Value = null;
        return prepared;
    }

    // The clock (read through Time).
    internal float FixedDeltaTime = 0.02f;
    internal float TimeScale = 1f;
    internal float FrameDelta;
    internal float UnscaledFrameDelta;
    internal bool InFixedStep;
    internal float StepLead;
    internal double ScaledTimeD;
    internal double UnscaledTimeD;
    internal double FixedTimeD;
    internal int FrameCount;
    internal float StepFraction;

    /// <summary>The game's shared generator (<see cref="GameRandom"/>). No seed is set in play.</summary>
    public IRandomSource Random { get; set; } = new SystemRandomSource();

    /// <summary>The state of <see cref="SoundRandom"/>: different every run unless a tool fixes it.</summary>
    internal uint SoundSeed = (uint)Environment.TickCount * 2654435761u | 1u;

    /// <summary>The view size in pixels (<see cref="Screen"/>).</summary>
    internal int ScreenWidth = 1280, ScreenHeight = 720;

    internal UI.EventSystem? EventSystem;
    internal readonly List<UI.BaseRaycaster> Raycasters = new();

    private object[] _parts = Array.Empty<object>();

    /// <summary>This engine's one object of type <typeparamref name="T"/>, made on first use: where the game keeps
    /// what it shares program-wide (the platform does not know its types).</summary>
    public T Part<T>() where T : class, new()
    {
        var parts = _parts;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is T found) return found;
        var part = new T();
        _parts = [.. parts, part];
        return part;
    }
}
