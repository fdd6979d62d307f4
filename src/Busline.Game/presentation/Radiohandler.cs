using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>The bus radio's switch: opens and closes the radio panel and swaps the on and off buttons.</summary>
public sealed class Radiohandler : Component
{
    /// <summary>The radio panel, which carries the <see cref="FMRadio"/>.</summary>
    public SceneObject? Radio;
    /// <summary>Shown while the radio is off: the switch-on button.</summary>
    public SceneObject? mu1;
    /// <summary>Shown while the radio is on: the switch-off button.</summary>
    public SceneObject? mu2;

    /// <summary>The switch-on button.</summary>
    public void Enableradio()
    {
        Radio?.SetActive(true);
        mu1?.SetActive(false);
        mu2?.SetActive(true);
    }

    /// <summary>The switch-off button.</summary>
    public void Disableradio()
    {
        Radio?.SetActive(false);
        mu1?.SetActive(true);
        mu2?.SetActive(false);
    }
}
