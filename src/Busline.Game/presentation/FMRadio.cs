using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.presentation;

/// <summary>
/// The radio on the radio panel: switching the panel on tunes to a random station and plays its song, next and
/// previous move round the stations as a ring, and the label shows the name of the song playing. Switching the
/// panel off stops the song.
/// </summary>
public sealed class FMRadio : Component
{
    private AudioSource? FM_player;

    /// <summary>The stations, in tuning order.</summary>
    public List<AudioClip> songs = new();

    /// <summary>Shows the name of the song playing.</summary>
    public Label? songName;

    private int currentPlayingIndex;

    /// <summary>Repeat the song playing instead of falling silent at its end.</summary>
    public bool loopPlayingSong = true;

    /// <summary>Index in <see cref="songs"/> of the song playing.</summary>
    public int CurrentPlayingIndex => currentPlayingIndex;

    protected override void Awake() => FM_player = SceneObject.GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (songs.Count == 0) return;
        currentPlayingIndex = Context.Random.Range(0, songs.Count);
        OnPlay(songs[currentPlayingIndex]);
        if (loopPlayingSong && FM_player != null) FM_player.Loop = true;
    }

    protected override void OnDisable()
    {
        if (FM_player != null && FM_player.IsPlaying) FM_player.Stop();
    }

    /// <summary>The next-station button.</summary>
    public void OnNext()
    {
        if (songs.Count == 0) return;
        if (currentPlayingIndex >= songs.Count - 1 || currentPlayingIndex < 0) currentPlayingIndex = 0;
        else currentPlayingIndex++;
        OnPlay(songs[currentPlayingIndex]);
    }

    /// <summary>The previous-station button.</summary>
    public void OnPrevClick()
    {
        if (songs.Count == 0) return;
        if (currentPlayingIndex <= 0) currentPlayingIndex = songs.Count - 1;
        else currentPlayingIndex--;
        OnPlay(songs[currentPlayingIndex]);
    }

    private void OnPlay(AudioClip song)
    {
        if (FM_player != null)
        {
            FM_player.Clip = song;
            FM_player.Play();
        }
        if (songName != null) songName.Text = song.Name;
    }
}
