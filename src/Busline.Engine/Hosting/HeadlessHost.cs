using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline.Engine.Hosting;

/// <summary>
/// Runs the game with no window and no sound device, at a fixed frame time: tests, the autopilot and the benchmarks.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    private bool _disposed;

    /// <param name="store">The preference store; a fresh in-memory store when none is given.</param>
    /// <param name="frameTime">Real seconds each frame lasts.</param>
    /// <param name="registerScenes">Registers the scene builders (for example the game's scenes).</param>
    /// <param name="randomSeed">Seed of the game's random numbers (fixed so tests repeat).</param>
    public HeadlessHost(IPreferenceStore? store = null, double frameTime = 1.0 / 60.0,
        Action<GameContext>? registerScenes = null, int randomSeed = 12345, DiagnosticLog? log = null)
    {
        // Every run of the headless host begins at program start.
        ClassWideState.ResetAll();
        FrameTime = frameTime;
        Context = new GameContext(store ?? new MemoryPreferenceStore(), log ?? new DiagnosticLog(TextWriter.Null), randomSeed);
        registerScenes?.Invoke(Context);
    }

    public GameContext Context { get; }

    public double FrameTime { get; set; }

    public Scene Scene => Context.Director.ActiveScene;

    public string SceneName => Context.Director.ActiveSceneName;

    /// <summary>Puts every class-wide field back to its program-start value.</summary>
    public void ResetToProgramStart() => ClassWideState.ResetAll();

    public void Register(string name, Action<Scene> build) => Context.Director.Register(name, build);

    /// <summary>Loads a scene at once (hooks fire; start steps run in the next frame).</summary>
    public Scene LoadScene(string name) => Context.Director.LoadSceneNow(name);

    public void RunFrame() => Context.Director.RunFrame(FrameTime);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until this many real seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public SceneObject? Find(string name, bool includeInactive = true) => Scene.Find(name, includeInactive);

    public SceneObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"No object named \"{name}\" in scene \"{SceneName}\".");

    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    public T? FindComponent<T>(bool includeInactive = true) where T : class => Scene.FindComponent<T>(includeInactive);

    /// <summary>Calls an operation of the first component of a type, as a button bound to it would.</summary>
    public void Call<T>(string operation) where T : Component
    {
        var c = FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in scene \"{SceneName}\".");
        c.CallOperation(operation);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Context.Store.CommitFrame();
        Context.Store.Dispose();
    }
}
