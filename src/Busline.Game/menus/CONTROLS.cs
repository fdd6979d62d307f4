using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.menus;

/// <summary>
/// The steering-control choice: while its panel is up game time practically stands still; choosing touch buttons,
/// tilt or a steering wheel hands the choice to the vehicle package, closes the panel and lets time run.
/// </summary>
public sealed class CONTROLS : Component
{
    public SceneObject? control;

    protected override void Start() => Clock.TimeScale = LevelRun.PausedTimeScale;

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    private void Choose(MobileControlType type)
    {
        control?.SetActive(false);
        VehicleSettings.MobileControlType = type;
        StoredSettings.Write(Context.Store, PrefKeys.Steering, (int)type);
        Clock.TimeScale = 1f;
        Click();
    }

    public void steering() => Choose(MobileControlType.SteeringWheel);

    public void buttons() => Choose(MobileControlType.TouchButtons);

    public void tilt() => Choose(MobileControlType.Tilt);
}
