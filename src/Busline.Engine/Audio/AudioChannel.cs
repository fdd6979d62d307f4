namespace Busline.Engine.Audio;

/// <summary>Which volume setting a sound follows: music (menu songs, the radio) or effects (everything else).</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
