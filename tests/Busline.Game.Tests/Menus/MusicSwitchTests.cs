/*
 * Checks that switching music off brings the menu music's gain to 0 while the source keeps playing
 * and keeps the volume each scene gives it. Two tests take a LevelFixture through level starts and
 * exits and read the source held by SoundManager.instance; the last sets Mute on a lone
 * AudioSource in its own host.
 */
using Busline.Engine.Audio;
using Busline.Game.foundations;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Menus;

[Collection("ClassWide")]
public class MusicSwitchTests
{
    /// <summary>
    /// Silent means still playing, with its volume kept and a gain of 0. A stopped source or a
    /// lowered volume would fail here.
    /// </summary>
    private static void AssertSilent(LevelFixture f, float volume, string when)
    {
        var music = SoundManager.instance!.menuSound!;
        Assert.True(music.IsPlaying, when);
        Assert.Equal(volume, music.Volume);
        Assert.Equal(0f, f.Context.Audio.Gain(music));
        Assert.False(music.IsAudible, when);
    }

    /// <summary>
    /// The wait of 5.2 seconds gets past the loading screen, and the extra step gives the arriving
    /// scene another frame.
    /// </summary>
    private static void Leave(LevelFixture f, string operation)
    {
        f.Manager.CallOperation(operation);
        f.Host.StepSeconds(5.2);
        f.Host.Step();
    }

    [Fact]
    public void With_music_off_the_menu_music_stays_silent_through_a_level_start_resume_home_and_next()
    {
        // The switch is stored inverted: 1 is music off, 0 is music on.
        using var f = new LevelFixture(s => s.SetInt(PrefKeys.Music, 1));
        f.Play(PrefKeys.ModeCareer, 1);
        // The level start lifts the global audio pause, but the music stays muted at its level volume.
        Assert.False(f.Context.Audio.Paused);
        AssertSilent(f, 0.1f, "level start");

        f.Manager.PauseBtn();
        f.Manager.Resumebtn();
        f.Host.Step();
        Assert.False(f.Context.Audio.Paused);
        AssertSilent(f, 0.1f, "resume");

        Leave(f, "homebtn");
        Assert.Equal("MainMenu", f.Host.SceneName);
        AssertSilent(f, 1f, "home");

        f.Play(PrefKeys.ModeHillDrive, 1);
        Leave(f, "nextbtn");
        Assert.Equal("LevelSelection", f.Host.SceneName);
        AssertSilent(f, 1f, "next");

        // Music on again: the volume the scenes set counts from the next frame.
        f.Context.Store.SetInt(PrefKeys.Music, 0);
        f.Host.Step();
        var music = SoundManager.instance!.menuSound!;
        Assert.True(music.IsAudible);
        Assert.Equal(1f, f.Context.Audio.Gain(music));
    }

    [Fact]
    public void With_music_on_the_level_volume_is_heard_as_set()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeStunt, 1, "GamePlay2");
        var music = SoundManager.instance!.menuSound!;
        Assert.Equal(0.1f, f.Context.Audio.Gain(music), 5);
        Assert.True(music.IsAudible);
    }

    [Fact]
    public void A_muted_source_keeps_playing_and_its_volume()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        host.Register("S", s =>
        {
            var src = s.CreateObject("src").AddComponent<AudioSource>();
            src.Clip = s.Context.Sounds.Click;
            src.Loop = true;
        });
        host.LoadScene("S");
        var source = host.FindComponent<AudioSource>()!;
        source.Play();
        source.Volume = 0.6f;
        source.Mute = true;
        // Time must advance during these muted frames, which shows that muting does not pause the
        // clip.
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0);
        Assert.Equal(0f, host.Context.Audio.Gain(source));
        source.Mute = false;
        Assert.Equal(0.6f, host.Context.Audio.Gain(source), 5);
    }
}
