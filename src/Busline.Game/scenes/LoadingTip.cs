using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>
/// The loading screen's tip, about the mode being loaded: the stunt park's for the stunt scene, otherwise the stored
/// mode's (a mode never chosen plays hill drive); on the way back to the main menu, one about the game as a whole.
/// </summary>
public sealed class LoadingTip : Component
{
    public Label? tip;

    public static readonly string[] Career =
    {
        "Stop inside the bus stop's markers and the passengers will board.",
        "Brake early: a full bus needs room to stop.",
        "The toll takes 100 cash and the fuel stop 200. Keep some in hand.",
        "Follow the arrow above the bus to the next stop.",
        "The camera button shows the road from the driver's seat or from high above.",
    };

    public static readonly string[] Hill =
    {
        "On mountain roads, ease off before the bends.",
        "Knock over four cones or crates and the climb is over.",
        "Keep away from the edge: a drop ends the run.",
        "Each bus drives differently: compare their speed, power and grip before you choose.",
        "Climbing a steep road, keep the accelerator down and steer gently.",
    };

    public static readonly string[] Stunt =
    {
        "Meet a ramp straight and at speed, or the bus lands short.",
        "Cross plank bridges slowly and keep to their middle.",
        "Steer once the wheels are back on the ground, not in the air.",
        "Park on the platform's target: the level is won four seconds after the bus touches it.",
        "Drive off the edge of the park and the level is over.",
    };

    public static readonly string[] General =
    {
        "Each mode has its own levels: career in the city, hill drive in the mountains, stunts in the park.",
        "Finish levels to earn 500 cash each and buy the other buses.",
        "Keys, gamepad and the on-screen controls can be changed in the settings.",
    };

    /// <summary>The tips for a stored mode code and a loading target.</summary>
    public static string[] For(int mode, int target) => target switch
    {
        LoadingScr.MainMenu => General,
        LoadingScr.GamePlay2 => Stunt,
        _ => mode switch
        {
            PrefKeys.ModeCareer => Career,
            PrefKeys.ModeStunt => Stunt,
            _ => Hill,
        },
    };

    protected override void Start()
    {
        if (tip == null) return;
        var tips = For(Context.Store.GetInt(PrefKeys.Mode), LoadingScr.loadinteger);
        tip.Text = tips[Context.Random.Range(0, tips.Length)];
    }
}
