namespace Busline.Game.foundations;

/// <summary>Every key the game keeps in the preference store. All are integers except <see cref="Name"/> and the records.</summary>
public static class PrefKeys
{
    /// <summary>Mode code: 1 hill drive, 2 career, 3 stunt, 0 never chosen.</summary>
    public const string Mode = "Mode";

    /// <summary>Level numbers chosen last, per mode (1-based).</summary>
    public const string Career = "Career";
    public const string HillDriving = "hilldriving";
    public const string Stunt = "Stunt";

    /// <summary>Highest open level number, per mode.</summary>
    public const string UnlockedHillDrive = "unlocked_levelss";
    public const string UnlockedCareer = "unlocked_levelsss";
    public const string UnlockedStunt = "unlocked_levelsStunt";

    /// <summary>Written once at profile creation and read by nothing.</summary>
    public const string UnlockedLegacy = "unlocked_levels";

    public const string Cash = "Cash";

    /// <summary>Bus chosen on the bus-selection screen: 1, 2 or 3.</summary>
    public const string Bus = "Bus";

    /// <summary>1 once bus 2 (Buy1) or bus 3 (Buy2) has been bought.</summary>
    public const string Buy1 = "Buy1";
    public const string Buy2 = "Buy2";

    public const string Name = "Name";
    public const string Avatar = "avatar";
    public const string Profile = "Profile";

    /// <summary>One-time tips: 1 once shown.</summary>
    public const string Tip1 = "t1";
    public const string Tip2 = "t2";
    public const string Tip4 = "t4";
    public const string Tip5 = "t5";

    /// <summary>0 music on, 1 music off.</summary>
    public const string Music = "music";

    /// <summary>
    /// The player's settings, kept as the value plus one so that a never-written key (0) means "not chosen yet":
    /// music and effects volumes 0-100, the window mode, the resolution and frame-cap choices (their index in the
    /// offered lists), the quality level, the steering control. "vsync" is 1 when switched off.
    /// </summary>
    public const string MusicVolume = "musicvolume";
    public const string EffectsVolume = "effectsvolume";
    public const string WindowMode = "windowmode";
    public const string Resolution = "resolution";
    public const string FrameCap = "framecap";
    public const string Quality = "quality";
    public const string Steering = "steering";
    public const string VSyncOff = "vsync";
    /// <summary>1 when the player has switched the steering assist off (never written: on).</summary>
    public const string SteeringAssistOff = "steeringassistoff";
    /// <summary>When the on-screen driving controls show, kept as the value plus one: auto (never written), always or never.</summary>
    public const string OnScreenControls = "onscreencontrols";

    /// <summary>1 when the player plays on "Relaxed" (a longer countdown, the steering assist on); never written: "Standard".</summary>
    public const string Difficulty = "difficulty";

    /// <summary>
    /// Best records, one string per level and difficulty: "record_MODE_LEVEL_DIFFICULTY" (for example
    /// "record_hill_3_standard") holding "TIMELEFT;HITS;STARS" (see level/LevelRecords.cs).
    /// </summary>
    public const string RecordPrefix = "record_";

    /// <summary>Key bindings per action: "key_Accelerate" the key's code, "pad_Accelerate" the gamepad button plus one (-1 none).</summary>
    public const string KeyBindingPrefix = "key_";
    public const string PadBindingPrefix = "pad_";

    /// <summary>1 once the privacy notice has been accepted.</summary>
    public const string Policy = "policy";

    /// <summary>Mode codes.</summary>
    public const int ModeNone = 0;
    public const int ModeHillDrive = 1;
    public const int ModeCareer = 2;
    public const int ModeStunt = 3;
}
