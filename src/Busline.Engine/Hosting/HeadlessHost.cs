using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Engine.UI;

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
    [RequiresUnreferencedCode(ClassWideState.ByReflection)]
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
    [RequiresUnreferencedCode(ClassWideState.ByReflection)]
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

    /// <summary>The advertising requests the game made.</summary>
    public RecordedAdvertising Ads => (RecordedAdvertising)Context.Ads;

    /// <summary>Sets the size of the virtual screen in pixels (the UI scales to it).</summary>
    public void SetScreenSize(int width, int height)
    {
        Context.ScreenWidth = width;
        Context.ScreenHeight = height;
        Context.UI.Layout(Scene);
    }

    /// <summary>
    /// Presses the button on the named object, as a click does: the object must be shown and the button interactable.
    /// </summary>
    public void PressButton(string objectName)
    {
        var obj = Find(objectName, includeInactive: true)
            ?? throw new InvalidOperationException($"No object named \"{objectName}\" in scene \"{SceneName}\".");
        var button = obj.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{objectName}\" has no button.");
        if (!obj.ActiveInHierarchy || !button.Enabled)
            throw new InvalidOperationException($"The button \"{objectName}\" is not shown.");
        if (!button.Interactable)
            throw new InvalidOperationException($"The button \"{objectName}\" cannot be pressed now.");
        button.Click();
    }

    /// <summary>The text of the label (or text field) on the named object.</summary>
    public string LabelText(string objectName)
    {
        var obj = Get(objectName);
        var label = obj.GetComponent<Label>();
        if (label != null) return label.Text;
        var field = obj.GetComponent<TextField>();
        if (field != null) return field.Text;
        throw new InvalidOperationException($"\"{objectName}\" has no label.");
    }

    /// <summary>Clicks with the mouse at a point of the canvas (press in one frame, release in the next).</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        Context.UI.Layout(Scene);
        var input = Context.Input;
        input.SetMousePosition(Context.UI.ToWindow(canvasPoint));
        input.SetMouseButton(MouseButton.Left, true);
        RunFrame();
        input.SetMouseButton(MouseButton.Left, false);
        RunFrame();
    }

    /// <summary>Clicks the centre of the named UI object with the mouse (whatever is on top there gets it).</summary>
    public void Click(string objectName)
    {
        Context.UI.Layout(Scene);
        var obj = Get(objectName);
        var element = obj.GetComponent<UIElement>()
            ?? throw new InvalidOperationException($"\"{objectName}\" is not part of the UI.");
        if (!element.IsShown) throw new InvalidOperationException($"\"{objectName}\" is not shown.");
        ClickAt(element.Rect.Center);
    }

    /// <summary>Types text, a few dozen characters a frame.</summary>
    public void TypeText(string text)
    {
        int inFrame = 0;
        foreach (char c in text)
        {
            // Keep a surrogate pair within one frame.
            if (inFrame >= 48 && !char.IsLowSurrogate(c)) { RunFrame(); inFrame = 0; }
            Context.Input.AddTypedChar(c);
            inFrame++;
        }
        RunFrame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Context.Input.SetKey(key, true);
        RunFrame();
        Context.Input.SetKey(key, false);
        RunFrame();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Context.Store.CommitFrame();
        Context.Store.Dispose();
    }
}
