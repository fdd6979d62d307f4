using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>
/// A world's quiet background sound: while its object is on, its audio source loops the world's ambience on the
/// effects channel at a low volume.
/// </summary>
public sealed class Ambience : Component
{
    public AmbienceKind Kind { get; set; }

    public float Volume { get; set; } = 0.22f;

    private AudioSource? _source;

    /// <summary>Gives a world's object its background sound.</summary>
    public static Ambience Add(SceneObject world, AmbienceKind kind)
    {
        var ambience = world.AddComponent<Ambience>();
        ambience.Kind = kind;
        ambience._source = world.AddComponent<AudioSource>();
        return ambience;
    }

    protected internal override void OnEnable()
    {
        _source ??= SceneObject.GetComponent<AudioSource>();
        if (_source == null) return;
        _source.Channel = AudioChannel.Effects;
        _source.Clip = Context.Sounds.Ambience(Kind);
        _source.Loop = true;
        _source.Volume = Volume;
        if (!_source.IsPlaying) _source.Play();
    }
}
