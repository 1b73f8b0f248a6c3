using System.Globalization;

namespace SkiJump.Platform;

public sealed class Scene
{
    internal Scene(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsPersistent => BuildIndex < 0;
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({BuildIndex})");
}

/// <summary>Builds one scene from code. Preparation steps may do heavy work (meshes, data) and report progress
/// for asynchronous loads; <see cref="Build"/> then creates the objects on the main thread.</summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }
    /// <summary>Number of preparation steps run before <see cref="Build"/>; one per frame when loading asynchronously.</summary>
    public virtual int PrepareSteps => 1;
    public virtual void Prepare(int step) { }
    /// <summary>Creates the scene's objects. Their Awake and OnEnable run after this returns, in creation order.</summary>
    public abstract void Build();
}

/// <summary>A scene being loaded asynchronously. Progress climbs to 0.9 over the preparation steps and waits
/// there until <see cref="AllowSceneActivation"/> is true; the switch then happens at the end of a frame.</summary>
public sealed class AsyncOperation
{
    internal int SceneIndex;
    internal int StepsDone;
    internal int StepsTotal;
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}

public static class SceneManager
{
    /// <summary>Loads a scene at the end of this frame; the old scene's objects go, survivors stay.</summary>
    public static void LoadScene(int index) => Engine.Current.RequestLoad(index);
    public static AsyncOperation LoadSceneAsync(int index) => Engine.Current.RequestLoadAsync(index);
    public static int ActiveSceneIndex => Engine.Current.ActiveScene?.BuildIndex ?? -1;
    public static Scene? ActiveScene => Engine.Current.ActiveScene;
    public static int SceneCount => Engine.Current.SceneCount;
}
