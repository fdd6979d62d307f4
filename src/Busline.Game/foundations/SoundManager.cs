using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Game.foundations;

/// <summary>
/// The one audio component that outlives scene changes: the first to start stays for the whole run and plays the
/// menu music and the button click; any later one removes itself. While the music switch is off ("music" 1) the
/// menu music is muted in every scene, whatever volume the scenes set; the volume counts again once it is back on.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioSource? menuSound;
    public AudioSource? clickSound;

    /// <summary>The surviving sound manager; empty until the first one starts.</summary>
    public static SoundManager? instance;

    protected override void Start()
    {
        if (instance == null)
        {
            instance = this;
            SceneObject.KeepAcrossSceneLoads();
        }
        else
        {
            SceneObject.Remove();
        }
        if (Context.Director.ActiveSceneName != "GamePlay")
        {
            menuSound?.Play();
            if (menuSound != null) menuSound.Volume = 1f;
        }
        else if (menuSound != null)
        {
            menuSound.Volume = 0.1f;
        }
        FollowMusicSwitch();
    }

    protected override void Update() => FollowMusicSwitch();

    /// <summary>Mutes the menu music while the stored music switch is off; the volume others set is left alone.</summary>
    private void FollowMusicSwitch()
    {
        if (menuSound != null) menuSound.Mute = Context.Store.GetInt(PrefKeys.Music) == 1;
    }

    /// <summary>Plays the click from its start.</summary>
    public void clickSoundPlay() => clickSound?.Play();
}
