using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.menus;

/// <summary>
/// The steering-control choice: while its panel is up game time practically stands still; choosing touch buttons,
/// tilt or a steering wheel hands the choice to the vehicle package, closes the panel and lets time run. A level
/// started again by "Try again" keeps the last choice and does not ask; the pause panel opens the choice again, and
/// then a choice goes back to the pause panel.
/// </summary>
public sealed class CONTROLS : Component
{
    public SceneObject? control;

    /// <summary>The level's pause panel, when the choice can be opened from it.</summary>
    public SceneObject? pausepanel;

    private bool _fromPause;

    protected override void Start()
    {
        if (LevelRetry.Retrying && control != null && control.ActiveSelf)
        {
            control.SetActive(false);
            return;
        }
        Clock.TimeScale = LevelRun.PausedTimeScale;
    }

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    private void Choose(MobileControlType type)
    {
        control?.SetActive(false);
        VehicleSettings.MobileControlType = type;
        StoredSettings.Write(Context.Store, PrefKeys.Steering, (int)type);
        Click();
        if (_fromPause)
        {
            // Still paused: back to the panel the choice was opened from.
            _fromPause = false;
            pausepanel?.SetActive(true);
            return;
        }
        Clock.TimeScale = 1f;
    }

    /// <summary>The pause panel's steering button: the choice over the paused level.</summary>
    public void FromPause()
    {
        Click();
        _fromPause = true;
        pausepanel?.SetActive(false);
        control?.SetActive(true);
    }

    public void steering() => Choose(MobileControlType.SteeringWheel);

    public void buttons() => Choose(MobileControlType.TouchButtons);

    public void tilt() => Choose(MobileControlType.Tilt);
}
