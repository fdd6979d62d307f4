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
        var old = ActiveScene;
        var survivors = old.Unload();
        var scene = new Scene(name, _context);
        foreach (var s in survivors)
        {
            s.MoveToScene(scene);
            scene.AddRoot(s);
        }
        old.Sequences.TransferSurvivors(scene.Sequences);
        ActiveScene = scene;
        scene.IsBuilding = true;
        try
        {
            build(scene);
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
