using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The settings over a paused level: the pause panel's Settings button puts them in its place, and their BACK (or
/// Esc) brings the pause panel back. The level stays paused throughout.
/// </summary>
public sealed class PauseSettings : Component
{
    public SceneObject? pausepanel;
    public SceneObject? settingpanel;

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    public void Open()
    {
        Click();
        pausepanel?.SetActive(false);
        settingpanel?.SetActive(true);
    }

    public void Back()
    {
        Click();
        settingpanel?.SetActive(false);
        pausepanel?.SetActive(true);
    }
}
