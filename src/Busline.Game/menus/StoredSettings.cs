using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The player's settings in the preference store: read and applied when the game starts, written when the player
/// changes one. Volumes, the window's mode, size, vsync and frame cap, the graphics quality, the steering control,
/// the steering assist, when the on-screen controls show and the key bindings. The music switch ("music": 0 on,
/// 1 off) silences the music whatever its volume.
/// </summary>
public static class StoredSettings
{
    public const int DefaultVolume = 100;

    /// <summary>A setting stored as its value plus one; <paramref name="fallback"/> when never written.</summary>
    public static int Read(IPreferenceStore store, string key, int fallback)
    {
        int v = store.GetInt(key);
        return v == 0 ? fallback : v - 1;
    }

    public static void Write(IPreferenceStore store, string key, int value) => store.SetInt(key, value + 1);

    public static int MusicVolume(IPreferenceStore store) => Math.Clamp(Read(store, PrefKeys.MusicVolume, DefaultVolume), 0, 100);

    public static int EffectsVolume(IPreferenceStore store) => Math.Clamp(Read(store, PrefKeys.EffectsVolume, DefaultVolume), 0, 100);

    /// <summary>Everything but the quality level, which needs to know the graphics memory (see <see cref="ApplyQuality"/>).</summary>
    public static void Apply(GameContext context)
    {
        var store = context.Store;
        ApplyVolumes(context);

        var display = context.Display;
        int mode = store.GetInt(PrefKeys.WindowMode);
        display.Mode = Enum.IsDefined(typeof(WindowMode), mode) ? (WindowMode)mode : WindowMode.Windowed;
        int res = Read(store, PrefKeys.Resolution, -1);
        if (res >= 0 && res < DisplaySettings.Resolutions.Count)
            display.SetSize(DisplaySettings.Resolutions[res].Width, DisplaySettings.Resolutions[res].Height);
        display.VSync = store.GetInt(PrefKeys.VSyncOff) != 1;
        int cap = Read(store, PrefKeys.FrameCap, 0);
        display.FrameCap = DisplaySettings.FrameCaps[cap >= 0 && cap < DisplaySettings.FrameCaps.Count ? cap : 0];

        int steering = Read(store, PrefKeys.Steering, (int)MobileControlType.TouchButtons);
        if (Enum.IsDefined(typeof(MobileControlType), steering)) VehicleSettings.MobileControlType = (MobileControlType)steering;
        VehicleSettings.SteeringAssist = store.GetInt(PrefKeys.SteeringAssistOff) != 1;
        int shown = Read(store, PrefKeys.OnScreenControls, (int)OnScreenControlsMode.Auto);
        VehicleSettings.OnScreenControls = Enum.IsDefined(typeof(OnScreenControlsMode), shown) ? (OnScreenControlsMode)shown : OnScreenControlsMode.Auto;

        ReadBindings(store, context.Input.Bindings);
    }

    /// <summary>
    /// The stored quality level; at the first start the level that suits the device's memory, which is then stored,
    /// so that the settings mark and the level in use agree from the start.
    /// </summary>
    public static void ApplyQuality(GameContext context)
    {
        if (ChooseQuality(context) is int chosen) Write(context.Store, PrefKeys.Quality, chosen);
    }

    /// <summary>
    /// Applies the stored quality level, or at the first start the level that suits the device's memory, which is
    /// returned for the caller to store (<see cref="ApplyQuality"/> stores it at once).
    /// </summary>
    public static int? ChooseQuality(GameContext context)
    {
        int level = Read(context.Store, PrefKeys.Quality, -1);
        int? chosen = null;
        if (level < 0 || level >= context.Quality.Count) chosen = level = GraphicsSetings.Recommended(context.Device);
        context.Quality.Level = level;
        return chosen;
    }

    /// <summary>The music and effects volumes, with the music switch in force.</summary>
    public static void ApplyVolumes(GameContext context)
    {
        var store = context.Store;
        bool musicOff = store.GetInt(PrefKeys.Music) == 1;
        context.Audio.MusicVolume = musicOff ? 0f : MusicVolume(store) / 100f;
        context.Audio.EffectsVolume = EffectsVolume(store) / 100f;
    }

    public static void ReadBindings(IPreferenceStore store, InputBindings bindings)
    {
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var action = (InputAction)i;
            int key = store.GetInt(PrefKeys.KeyBindingPrefix + action);
            if (key > 0 && key < (int)Key.Count && !InputBindings.IsReserved((Key)key)) bindings.SetKey(action, (Key)key);
            int pad = store.GetInt(PrefKeys.PadBindingPrefix + action);
            if (pad == -1) bindings.SetButton(action, null);
            else if (pad > 0 && pad <= (int)GamepadButton.Count && !InputBindings.IsReserved((GamepadButton)(pad - 1)))
                bindings.SetButton(action, (GamepadButton)(pad - 1));
        }
    }

    public static void WriteBindings(IPreferenceStore store, InputBindings bindings)
    {
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var action = (InputAction)i;
            store.SetInt(PrefKeys.KeyBindingPrefix + action, (int)bindings.KeyOf(action));
            store.SetInt(PrefKeys.PadBindingPrefix + action, bindings.ButtonOf(action) is GamepadButton b ? (int)b + 1 : -1);
        }
    }
}
