using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The graphics quality and music switch: marks in green the quality level in use, applies and keeps the quality
/// level of the button pressed, and switches the music (menu songs and the radio) on and off with the stored
/// "music" setting. The level that suits the device's memory is the one applied at the first start.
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

    /// <summary>
    /// The level that suits the device, from its graphics and system memory in megabytes (a negative figure is no
    /// figure; the lower class wins when the two disagree); medium when neither is reported.
    /// </summary>
    public static int Recommended(DeviceInfo device)
    {
        int g = device.GraphicsMemorySize;
        int s = device.SystemMemorySize;
        if ((g >= 0 && g <= 256) || (s >= 0 && s <= 1024)) return LowLevel;
        if ((g > 256 && g <= 512) || (s > 1024 && s <= 2048)) return MediumLevel;
        if (g > 512 || s > 2048) return HighLevel;
        return MediumLevel;
    }

    /// <summary>The button that stands for a quality level: 0-1 low, 2-3 medium, 4-5 high.</summary>
    public static int ButtonLevel(int level) => level <= 1 ? LowLevel : level <= 3 ? MediumLevel : HighLevel;

    protected override void Start() => Mark(ButtonLevel(Context.Quality.Level));

    protected override void Update()
    {
        int music = Context.Store.GetInt(PrefKeys.Music);
        if (music == 0)
        {
            Colour(musicon, Green);
            Colour(musicoff, White);
        }
        else if (music == 1)
        {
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

    public void LowQuality() => Quality(LowLevel);

    public void MedQuality() => Quality(MediumLevel);

    public void HighQuality() => Quality(HighLevel);

    private void Quality(int level)
    {
        Click();
        Context.Quality.SetQualityLevel(level);
        StoredSettings.Write(Context.Store, PrefKeys.Quality, level);
        Mark(level);
    }

    private void Mark(int level)
    {
        Colour(LButton, level == LowLevel ? Green : White);
        Colour(MButton, level == MediumLevel ? Green : White);
        Colour(HButton, level == HighLevel ? Green : White);
    }

    public void On()
    {
        Context.Store.SetInt(PrefKeys.Music, 0);
        StoredSettings.ApplyVolumes(Context);
        Click();
    }

    public void Off()
    {
        Context.Store.SetInt(PrefKeys.Music, 1);
        StoredSettings.ApplyVolumes(Context);
        Click();
    }
}
