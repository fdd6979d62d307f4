namespace Busline.Engine.Core;

/// <summary>
/// The scene registry and the frame loop: loads scenes by name (deferred to the end of the frame)
/// and runs each frame in the engine's fixed order.
/// </summary>
public sealed class SceneDirector
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly GameContext _context;
    private string? _pendingLoad;
    private string? _preparedName;
    private Task<Scene>? _prepared;

    internal SceneDirector(GameContext context)
    {
        _context = context;
        ActiveScene = new Scene("", context);
    }

    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    public string? PendingLoad => _pendingLoad;

    /// <summary>Number of scene loads so far (tests and tools wait on it).</summary>
    public int LoadCount { get; private set; }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>
    /// Lets <see cref="PrepareScene"/> build scenes ahead on a background thread (a window host turns it on; the
    /// headless host builds every scene in the frame that loads it).
    /// </summary>
    public bool PrepareInBackground { get; set; }

    /// <summary>The scene built ahead by <see cref="PrepareScene"/>, once its build has finished (not yet active).</summary>
    public Scene? PreparedScene => _prepared is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>True while a scene asked for by <see cref="PrepareScene"/> is still being built.</summary>
    public bool IsPreparing => _prepared is { IsCompleted: false };

    /// <summary>
    /// Starts building a scene on a background thread while the active one runs, so that loading it later only
    /// swaps it in. The build only creates objects and components; their hooks (awake, enable, start) run on the
    /// main thread when the scene is loaded. Only the static bodies of its fixed collision geometry are made ahead:
    /// of what is switched on, and of what <paramref name="switchedOnLater"/> (run on the background thread after the
    /// build) names as switched on by the scene's start steps. <paramref name="setUp"/> runs first, on the calling
    /// thread, and can leave the builder what it must know in the scene's services (what the store says, read where
    /// the store may be read). Does nothing unless <see cref="PrepareInBackground"/> is on.
    /// </summary>
    public void PrepareScene(string name, Func<Scene, IReadOnlyCollection<SceneObject>>? switchedOnLater = null, Action<Scene>? setUp = null)
    {
        if (!PrepareInBackground || _prepared != null || !_builders.TryGetValue(name, out var build)) return;
        var scene = new Scene(name, _context) { IsBuilding = true };
        setUp?.Invoke(scene);
        _preparedName = name;
        _prepared = Task.Run(() =>
        {
            build(scene);
            CompileCode(scene);
            Physics.PhysicsWorld.PrepareFixedGeometry(scene, switchedOnLater?.Invoke(scene));
            scene.PrepareOrder();
            // The cameras are looked for from the first frame on (drawing, sound, traffic): read them here too.
            Rendering.Camera.Current(scene);
            return scene;
        });
    }

    /// <summary>
    /// Assemblies besides those of the scene's components whose code is compiled while a scene is built ahead (a
    /// window host adds its drawing code).
    /// </summary>
    public List<System.Reflection.Assembly> CompileAhead { get; } = new();

    /// <summary>
    /// Compiles, on a background thread and once per run, all the code of the assemblies that the components of a
    /// scene built ahead come from, and of <see cref="CompileAhead"/>, so that the first frames after the Loading
    /// wait do not stop for the compiler on each piece of game code they run for the first time.
    /// </summary>
    private void CompileCode(Scene scene)
    {
        var components = new List<Component>();
        scene.GetComponents(components, includeInactive: true);
        var assemblies = new HashSet<System.Reflection.Assembly>(CompileAhead);
        foreach (var c in components) assemblies.Add(c.GetType().Assembly);
        CodeWarmUp.CompileInBackground(assemblies.ToArray());
    }

    /// <summary>The prepared scene when it is the one asked for (waiting for its build); otherwise it is dropped.</summary>
    private Scene? TakePrepared(string name)
    {
        if (_prepared == null) return null;
        var task = _prepared;
        bool wanted = _preparedName == name;
        _prepared = null;
        _preparedName = null;
        try
        {
            task.Wait();
        }
        catch (AggregateException e)
        {
            // Built again below, where the same fault reaches the caller as it would have without preparing.
            _context.Log.Warn($"Building the scene \"{name}\" ahead failed: {e.InnerException?.Message}");
            return null;
        }
        if (wanted) return task.Result;
        task.Result.Unload();
        return null;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> SceneNames => _builders.Keys;

    /// <summary>Asks for a scene to be loaded at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _context.Log.Error($"No scene named \"{name}\" exists.");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Replaces the active scene right away (used by hosts at start-up and by tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named \"{name}\" exists.", nameof(name));
        _pendingLoad = null;
        var prepared = TakePrepared(name);
        var old = ActiveScene;
        var survivors = old.Unload();
        var scene = prepared ?? new Scene(name, _context);
        for (int i = 0; i < survivors.Count; i++)
        {
            var s = survivors[i];
            s.MoveToScene(scene);
            // Survivors come first in scene order, as when they are there before the build.
            scene.InsertRoot(i, s);
        }
        if (survivors.Count > 0) scene.SurvivorsJoined(survivors.Count);
        old.Sequences.TransferSurvivors(scene.Sequences);
        ActiveScene = scene;
        scene.IsBuilding = true;
        try
        {
            if (prepared == null) build(scene);
        }
        finally
        {
            // Survivors are already awake; only the new objects get their hooks now.
            scene.FinishBuilding();
        }
        LoadCount++;
        return scene;
    }

    /// <summary>Runs one frame of the given real duration.</summary>
    public void RunFrame(double realSeconds)
    {
        var clock = _context.Clock;
        clock.Advance(realSeconds);
        var scene = ActiveScene;
        var hooks = _context.FrameHooks;

        for (int i = 0; i < hooks.Count; i++) hooks[i].BeginFrame(scene);
        // (1) start steps, repeating until none is left
        scene.RunStarts();
        // (2) physics steps with their trigger and collision events
        scene.Physics?.Simulate(clock.DeltaTimeExact);
        // (3) per-frame steps
        scene.RunUpdates();
        // (4) sequences and delayed calls whose wait has ended
        scene.Sequences.ResumeDue();
        // (5) late steps
        scene.RunLateUpdates();
        for (int i = 0; i < hooks.Count; i++) hooks[i].AfterLateUpdate(scene);
        // (6) drawing
        for (int i = 0; i < hooks.Count; i++) hooks[i].Draw(scene);
        // (7) removals and the requested scene load
        scene.ProcessRemovals();
        if (_pendingLoad != null) LoadSceneNow(_pendingLoad);
        // The writes of this frame land together.
        _context.Store.CommitFrame();
        _context.Input.EndFrame();
    }
}
