using Busline.Engine.Core;

namespace Busline.Game.foundations;

/// <summary>The privacy notice's buttons: accept (remembered for good) and the notice's own privacy-page link.</summary>
public sealed class outcheck : Component
{
    public SceneObject? policyanouncement;

    public void accept()
    {
        policyanouncement?.SetActive(false);
        Clock.TimeScale = 1f;
        Context.Store.SetInt(PrefKeys.Policy, 1);
    }

    public void policy() => Context.Browser.Open(GameSettings.Current.PrivacyPageUrl);
}
