/*
 * Backs a settings panel whose buttons step one value at a time: each handler works out the new
 * value from the one in force, applies it to the audio, display or vehicle settings and saves it
 * in the preference store. No setting is cached here. The labels and bars are filled again from
 * the live values in every late update, so a handler never touches them. Choices from a list go
 * through indices that wrap at both ends, while volumes stop at 0 and 100.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The settings of a desktop player, each stored at once and applied as it changes: music and effects volume in
/// steps of 10, the window mode, the resolution, vsync, the frame cap, the steering assist and when the on-screen
/// controls show. Its labels and bars show the values in force.
/// </summary>
public sealed class DesktopSettings : Component
{
    public const int VolumeStep = 10;

    public Label? musicVolumeText;
    public Label? effectsVolumeText;
    public UIRect? musicBar;
    public UIRect? effectsBar;
    /// <summary>
    /// Bar width at 100 percent; a volume of 70 with the default 200 gives a bar 140 wide.
    /// </summary>
    public float barWidth = 200f;
    public Label? windowModeText;
    public Label? resolutionText;
    public Label? vsyncText;
    public Label? frameCapText;
    public Label? assistText;
    public Label? onScreenText;

    /// <summary>
    /// Indexed by the number behind WindowMode, so the order must follow that enum; the length also
    /// sets where stepping wraps.
    /// </summary>
    private static readonly string[] ModeNames = { "Window", "Fullscreen", "Borderless" };
    /// <summary>
    /// Same rule as above, for the numbers behind OnScreenControlsMode.
    /// </summary>
    private static readonly string[] OnScreenNames = { "Auto", "Always", "Never" };
    /// <summary>
    /// Built once, when the type is initialised, with entry i naming entry i of the list in
    /// DisplaySettings.
    /// </summary>
    private static readonly string[] ResolutionNames = Names();
    private static readonly string[] FrameCapNames = CapNames();

    private static string[] Names()
    {
        var names = new string[DisplaySettings.Resolutions.Count];
        for (int i = 0; i < names.Length; i++) names[i] = $"{DisplaySettings.Resolutions[i].Width} x {DisplaySettings.Resolutions[i].Height}";
        return names;
    }

    private static string[] CapNames()
    {
        var names = new string[DisplaySettings.FrameCaps.Count];
        for (int i = 0; i < names.Length; i++)
        {
            int cap = DisplaySettings.FrameCaps[i];
            // The two special values are tested before the plain number: a cap of 60 reads "60
            // fps", but 0 reads "No cap".
            names[i] = cap == DisplaySettings.DisplayRate ? "Display rate" : cap == 0 ? "No cap" : cap + " fps";
        }
        return names;
    }

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    private void Show()
    {
        var store = Context.Store;
        int music = StoredSettings.MusicVolume(store), effects = StoredSettings.EffectsVolume(store);
        musicVolumeText?.SetNumber(music, "%");
        effectsVolumeText?.SetNumber(effects, "%");
        // Only the width follows the volume; the height is read back and kept.
        if (musicBar != null) musicBar.Size = new System.Numerics.Vector2(barWidth * music / 100f, musicBar.Size.Y);
        if (effectsBar != null) effectsBar.Size = new System.Numerics.Vector2(barWidth * effects / 100f, effectsBar.Size.Y);
        var display = Context.Display;
        if (windowModeText != null) windowModeText.Text = ModeNames[(int)display.Mode];
        if (resolutionText != null) resolutionText.Text = ResolutionNames[display.ResolutionIndex];
        if (vsyncText != null) vsyncText.Text = display.VSync ? "On" : "Off";
        if (frameCapText != null) frameCapText.Text = FrameCapNames[CapIndex()];
        if (assistText != null) assistText.Text = VehicleSettings.SteeringAssist ? "On" : "Off";
        if (onScreenText != null) onScreenText.Text = OnScreenNames[(int)VehicleSettings.OnScreenControls];
    }

    /// <summary>
    /// Finds the cap in force by value. One that is not in the list counts as entry 0, so the label
    /// shows the first name and stepping starts from there.
    /// </summary>
    private int CapIndex()
    {
        for (int i = 0; i < DisplaySettings.FrameCaps.Count; i++)
            if (DisplaySettings.FrameCaps[i] == Context.Display.FrameCap) return i;
        return 0;
    }

    /// <summary>
    /// The new value is stored first because ApplyVolumes is handed only the context, not the
    /// volume. Clamping makes a step from 95 end at 100 and a step down from 5 end at 0.
    /// </summary>
    private void Volume(string key, int current, int change)
    {
        Click();
        StoredSettings.Write(Context.Store, key, Math.Clamp(current + change, 0, 100));
        StoredSettings.ApplyVolumes(Context);
    }

    public void MusicDown() => Volume(PrefKeys.MusicVolume, StoredSettings.MusicVolume(Context.Store), -VolumeStep);

    public void MusicUp() => Volume(PrefKeys.MusicVolume, StoredSettings.MusicVolume(Context.Store), VolumeStep);

    public void EffectsDown() => Volume(PrefKeys.EffectsVolume, StoredSettings.EffectsVolume(Context.Store), -VolumeStep);

    public void EffectsUp() => Volume(PrefKeys.EffectsVolume, StoredSettings.EffectsVolume(Context.Store), VolumeStep);

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the added n: for i = -1 and n =
    /// 3, -1 + 3 = 2, the last entry. n must not be 0.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private void Mode(int step)
    {
        Click();
        var mode = (WindowMode)Wrap((int)Context.Display.Mode + step, ModeNames.Length);
        Context.Display.Mode = mode;
        Context.Store.SetInt(PrefKeys.WindowMode, (int)mode);
    }

    public void WindowModeNext() => Mode(1);

    public void WindowModePrevious() => Mode(-1);

    private void Resolution(int step)
    {
        Click();
        int i = Wrap(Context.Display.ResolutionIndex + step, DisplaySettings.Resolutions.Count);
        var (w, h) = DisplaySettings.Resolutions[i];
        Context.Display.SetSize(w, h);
        // Saves the list index, not the size, so reordering Resolutions changes what a saved
        // number means.
        StoredSettings.Write(Context.Store, PrefKeys.Resolution, i);
    }

    public void ResolutionNext() => Resolution(1);

    public void ResolutionPrevious() => Resolution(-1);

    public void VSyncToggle()
    {
        Click();
        Context.Display.VSync = !Context.Display.VSync;
        // The key has the opposite sense: 1 means off, 0 means on.
        Context.Store.SetInt(PrefKeys.VSyncOff, Context.Display.VSync ? 0 : 1);
    }

    /// <summary>Switches the lane-keeping help for the steering keys on or off.</summary>
    public void AssistToggle()
    {
        Click();
        VehicleSettings.SteeringAssist = !VehicleSettings.SteeringAssist;
        // Inverted like the vsync key: 1 is stored when the assist is off.
        Context.Store.SetInt(PrefKeys.SteeringAssistOff, VehicleSettings.SteeringAssist ? 0 : 1);
    }

    /// <summary>
    /// Steps when the on-screen pedals and steering controls show: auto (while the mouse drives), always, never.
    /// </summary>
    public void OnScreenControlsNext()
    {
        Click();
        // Steps forward only; from "Never", (2 + 1) % 3 gives 0, "Auto".
        var next = (OnScreenControlsMode)Wrap((int)VehicleSettings.OnScreenControls + 1, OnScreenNames.Length);
        VehicleSettings.OnScreenControls = next;
        StoredSettings.Write(Context.Store, PrefKeys.OnScreenControls, (int)next);
    }

    private void FrameCap(int step)
    {
        Click();
        int i = Wrap(CapIndex() + step, DisplaySettings.FrameCaps.Count);
        Context.Display.FrameCap = DisplaySettings.FrameCaps[i];
        // The index is saved here too, so the order of FrameCaps matters to stored settings.
        StoredSettings.Write(Context.Store, PrefKeys.FrameCap, i);
    }

    public void FrameCapNext() => FrameCap(1);

    public void FrameCapPrevious() => FrameCap(-1);
}
