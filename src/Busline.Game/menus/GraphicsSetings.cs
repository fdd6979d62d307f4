using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The graphics and sound settings: marks in green the quality that suits the device's memory, applies the quality
/// level of the button pressed, and while active keeps the game's sound paused or running by the music switch.
/// </summary>
public sealed class GraphicsSetings : Component
{
    public SceneObject? LButton;
    public SceneObject? MButton;
    public SceneObject? HButton;
    public SceneObject? musicon;
    public SceneObject? musicoff;

    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    public const int LowLevel = 0;
    public const int MediumLevel = 3;
    public const int HighLevel = 5;

    protected override void Start()
    {
        // The lower class wins when the two memories disagree; a negative figure is no figure.
        int g = Context.Device.GraphicsMemorySize;
        int s = Context.Device.SystemMemorySize;
        if ((g >= 0 && g <= 256) || (s >= 0 && s <= 1024)) Colour(LButton, Green);
        else if ((g > 256 && g <= 512) || (s > 1024 && s <= 2048)) Colour(MButton, Green);
        else if (g > 512 || s > 2048) Colour(HButton, Green);
    }

    protected override void Update()
    {
        int music = Context.Store.GetInt(PrefKeys.Music);
        if (music == 0)
        {
            Context.Audio.Paused = false;
            Colour(musicon, Green);
            Colour(musicoff, White);
        }
        else if (music == 1)
        {
            Context.Audio.Paused = true;
            Colour(musicon, White);
            Colour(musicoff, Green);
        }
    }

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    private static void Colour(SceneObject? obj, Color color)
    {
        var image = obj?.GetComponent<Image>();
        if (image != null) image.Color = color;
    }

    public void LowQuality() => Quality(LowLevel, Green, White, White);

    public void MedQuality() => Quality(MediumLevel, White, Green, White);

    public void HighQuality() => Quality(HighLevel, White, White, Green);

    private void Quality(int level, Color low, Color medium, Color high)
    {
        Click();
        Context.Quality.SetQualityLevel(level);
        Colour(LButton, low);
        Colour(MButton, medium);
        Colour(HButton, high);
    }

    public void On()
    {
        Context.Store.SetInt(PrefKeys.Music, 0);
        Click();
    }

    public void Off()
    {
        Context.Store.SetInt(PrefKeys.Music, 1);
        Click();
    }
}
