using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>The sound manager every scene with buttons carries (only the first one to start stays).</summary>
public static class SoundScene
{
    public static SoundManager AddSoundManager(Scene scene)
    {
        var obj = scene.CreateObject("SoundManager");
        var sm = obj.AddComponent<SoundManager>();
        sm.menuSound = obj.CreateChild("MenuMusic").AddComponent<AudioSource>();
        sm.menuSound.Channel = AudioChannel.Music;
        sm.menuSound.Clip = scene.Context.Sounds.MenuTune;
        sm.menuSound.Loop = true;
        sm.clickSound = obj.CreateChild("Click").AddComponent<AudioSource>();
        sm.clickSound.Clip = scene.Context.Sounds.Click;
        return sm;
    }
}
