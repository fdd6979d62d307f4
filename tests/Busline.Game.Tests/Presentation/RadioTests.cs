/*
 * Drives the bus radio through its handler's on and off calls and the radio's next and previous
 * calls, then checks the audio source, the label and the panel. Build wires these into a Set, with
 * a song list of the size the test asks for. Switching on picks a random station, so tests either
 * read the current index or tune to a known one first.
 */
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.presentation;

namespace Busline.Game.Tests.Presentation;

/// <summary>The bus radio: switching it on and off, tuning round the ring of stations, and the song's name.</summary>
[Collection("ClassWide")]
public class RadioTests
{
    private sealed class Set
    {
        public SceneObject Panel = null!, On = null!, Off = null!;
        public FMRadio Radio = null!;
        public AudioSource Player = null!;
        public Label Name = null!;
        public Radiohandler Handler = null!;
        public List<AudioClip> Songs = null!;

        /// <summary>
        /// Finds the station from the clip in the player, independently of the radio's own index;
        /// it is -1 when the clip is not one of the songs.
        /// </summary>
        public int Index => Songs.IndexOf(Player.Clip!);
    }

    /// <summary>
    /// Silent samples are enough, since only the play position matters: 2 seconds at 8000 per
    /// second make 16000 of them.
    /// </summary>
    private static AudioClip Song(string name, double seconds = 2) => new(name, 8000, new float[(int)(8000 * seconds)]);

    private static Stage Build(Set r, int songs, bool loop = true) => new(s =>
    {
        r.Panel = s.CreateObject("RadioPanel");
        r.Player = r.Panel.AddComponent<AudioSource>();
        r.Radio = r.Panel.AddComponent<FMRadio>();
        r.Songs = new List<AudioClip>();
        for (int i = 0; i < songs; i++) r.Songs.Add(Song("Song " + i));
        // The radio gets the same clips in the same order, so a position in Songs is also a
        // station number.
        r.Radio.songs.AddRange(r.Songs);
        r.Radio.loopPlayingSong = loop;
        r.Name = s.CreateObject("SongName").AddComponent<Label>();
        r.Name.Text = "No signal";
        r.Radio.songName = r.Name;
        // The panel carries the radio and its player, so it starts hidden for Enableradio to be
        // what brings them to life.
        r.Panel.SetActive(false);
        r.On = s.CreateObject("RadioOn");
        r.Off = s.CreateObject("RadioOff");
        r.Off.SetActive(false);
        r.Handler = s.CreateObject("Radio").AddComponent<Radiohandler>();
        r.Handler.Radio = r.Panel;
        r.Handler.mu1 = r.On;
        r.Handler.mu2 = r.Off;
    });

    /// <summary>
    /// Call this before the next step: the play position must be exactly 0, and a frame of playback
    /// would move it on.
    /// </summary>
    private static void AssertPlaysFromStart(Set r, int index)
    {
        Assert.Equal(index, r.Index);
        Assert.True(r.Player.IsPlaying);
        Assert.Equal(0, r.Player.Time);
        Assert.Equal("Song " + index, r.Name.Text);
    }

    [Fact]
    public void Switching_on_shows_the_panel_and_plays_a_song_and_switching_off_stops_it_at_once()
    {
        var r = new Set();
        using var stage = Build(r, 3);
        stage.Step();
        r.Handler.Enableradio();
        Assert.True(r.Panel.ActiveSelf && r.Off.ActiveSelf);
        Assert.False(r.On.ActiveSelf);
        AssertPlaysFromStart(r, r.Radio.CurrentPlayingIndex);
        Assert.True(r.Player.Loop);

        stage.Step(30);
        Assert.True(r.Player.Time > 0.4);
        r.Handler.Disableradio();
        Assert.False(r.Panel.ActiveSelf || r.Off.ActiveSelf || r.Player.IsPlaying);
        Assert.True(r.On.ActiveSelf);

        // Each switching on tunes to a station chosen at random and plays it from its start.
        var chosen = new HashSet<int>();
        // With three equally likely stations, thirty tries all landing on the same one has a
        // chance of about 1 in 10 to the 13th, so the check below does not fail by bad luck.
        for (int i = 0; i < 30; i++)
        {
            r.Handler.Enableradio();
            AssertPlaysFromStart(r, r.Radio.CurrentPlayingIndex);
            chosen.Add(r.Index);
            stage.Step();
            r.Handler.Disableradio();
        }
        Assert.True(chosen.Count > 1, "the radio always came on at the same station");
    }

    [Fact]
    public void Next_and_previous_go_round_the_stations_as_a_ring_both_ways()
    {
        var r = new Set();
        using var stage = Build(r, 3);
        stage.Step();
        // The random first station is tuned on to 2, the last, so that the next press has to wrap
        // round to 0.
        r.Handler.Enableradio();
        while (r.Index != 2) r.Radio.OnNext();
        // Lets the song run on, so that a position of 0 afterwards proves a fresh start.
        stage.Step(10);

        r.Radio.OnNext();
        AssertPlaysFromStart(r, 0);
        r.Radio.OnPrevClick();
        AssertPlaysFromStart(r, 2);
        r.Radio.OnPrevClick();
        AssertPlaysFromStart(r, 1);
        // Two presses with no frame between them must both count: 1 to 2, then 2 to 0.
        r.Radio.OnNext();
        r.Radio.OnNext();
        AssertPlaysFromStart(r, 0);
    }

    [Fact]
    public void With_one_song_next_and_previous_play_it_again_from_its_start()
    {
        var r = new Set();
        using var stage = Build(r, 1);
        stage.Step();
        r.Handler.Enableradio();
        stage.Step(20);
        // The index stays 0 with a single song, so the play count is what shows that each press
        // started it anew.
        int plays = r.Player.PlayCount;
        r.Radio.OnNext();
        AssertPlaysFromStart(r, 0);
        stage.Step(20);
        r.Radio.OnPrevClick();
        AssertPlaysFromStart(r, 0);
        Assert.Equal(plays + 2, r.Player.PlayCount);
    }

    [Fact]
    public void With_no_songs_the_radio_plays_nothing_and_the_label_keeps_its_text()
    {
        var r = new Set();
        using var stage = Build(r, 0);
        stage.Step();
        r.Handler.Enableradio();
        // An empty list has no station to step to, and both calls must return without throwing.
        r.Radio.OnNext();
        r.Radio.OnPrevClick();
        stage.Step();
        Assert.True(r.Panel.ActiveSelf);
        Assert.False(r.Player.IsPlaying);
        Assert.Equal("No signal", r.Name.Text);
    }

    [Fact]
    public void Without_looping_a_song_plays_once_and_the_radio_falls_silent_with_its_name_still_shown()
    {
        var r = new Set();
        using var stage = Build(r, 2, loop: false);
        stage.Step();
        r.Handler.Enableradio();
        // The station is random, so its name is noted here to compare after the song ends.
        string name = r.Name.Text;
        Assert.False(r.Player.Loop);
        // Half a second longer than the 2-second song, so it has run out.
        stage.Host.StepSeconds(2.5);
        Assert.False(r.Player.IsPlaying);
        Assert.Equal(name, r.Name.Text);
    }
}
