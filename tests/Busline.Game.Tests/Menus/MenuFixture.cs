using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Engine.Storage;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>Records the addresses the game hands to the desktop's opener instead of starting a browser.</summary>
internal sealed class RecordingLauncher : IProgramLauncher
{
    public List<string> Opened { get; } = new();

    public void Launch(string program, string argument) => Opened.Add(argument);
}

/// <summary>
/// The three menu scenes as the game builds them, with the loading router and empty gameplay scenes to arrive in.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingLauncher Launcher = new();

    public MenuFixture(Action<IPreferenceStore>? prepare = null)
    {
        Host = new HeadlessHost(registerScenes: c =>
        {
            MenuScenes.Register(c.Director);
            c.Director.Register(SceneNames.Loading, s => s.CreateObject("router").AddComponent<LoadingScr>());
            c.Director.Register(SceneNames.GamePlay, _ => { });
            c.Director.Register(SceneNames.GamePlay2, _ => { });
        });
        Host.Context.Browser.Launcher = Launcher;
        Host.Context.Device = new DeviceInfo(8192, 2048);
        prepare?.Invoke(Store);
    }

    public GameContext Context => Host.Context;
    public IPreferenceStore Store => Host.Context.Store;
    public RecordedAdvertising Ads => Host.Ads;

    /// <summary>Opens a scene and runs its first frame (the start steps).</summary>
    public HeadlessHost Open(string scene)
    {
        Host.LoadScene(scene);
        Host.RunFrame();
        return Host;
    }

    /// <summary>Opens the main menu of a player whose profile exists.</summary>
    public HeadlessHost OpenProfiledMenu()
    {
        Store.SetInt(PrefKeys.Profile, 1);
        return Open(SceneNames.MainMenu);
    }

    public bool Shown(string name) => Host.Get(name).ActiveInHierarchy;

    public Color Colour(string name) => Host.Get(name).GetComponent<Image>()!.Color;

    public string? Focused => Context.UI.FocusedButton?.SceneObject.Name ?? Context.UI.FocusedTextField?.SceneObject.Name;

    /// <summary>Clicks the named button with the mouse and runs the frame after.</summary>
    public void Click(string name) => Host.Click(name);

    public void Key(Key key) => Host.PressKey(key);

    public void Pad(GamepadButton button)
    {
        var input = Context.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadButton(button, true);
        Host.RunFrame();
        input.SetGamepadButton(button, false);
        Host.RunFrame();
    }

    /// <summary>Repeats a key or pad press until the named element has the focus (fails after twenty).</summary>
    public void MoveFocusTo(string name, Action step)
    {
        for (int i = 0; i < 20 && Focused != name; i++) step();
        Assert.Equal(name, Focused);
    }

    /// <summary>True when the frame just run asked for the loading scene (it opens at the end of that frame).</summary>
    public bool WentToLoading => Host.SceneName == SceneNames.Loading;

    public void Dispose() => Host.Dispose();
}
