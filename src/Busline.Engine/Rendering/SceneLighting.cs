using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// The light and air of a scene: the sun, the ambient light from the sky and the ground, the fog and the sky colours.
/// The first active one in the scene is used; a scene without one gets a clear midday.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.3f));

    public Color SunColor { get; set; } = new(1.0f, 0.95f, 0.85f);

    /// <summary>Light on surfaces facing up (the sky's colour).</summary>
    public Color SkyAmbient { get; set; } = new(0.42f, 0.47f, 0.56f);

    /// <summary>Light on surfaces facing down (bounced off the ground).</summary>
    public Color GroundAmbient { get; set; } = new(0.30f, 0.28f, 0.24f);

    /// <summary>Colour of the fog and of the sky at the horizon; the camera's background when not set.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Colour of the sky straight up; a deeper shade of the horizon when not set.</summary>
    public Color? SkyTop { get; set; }

    /// <summary>Multiplies the quality level's fog distances (below 1: hazier).</summary>
    public float FogScale { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;

    /// <summary>The time of day the scene is lit for (a level sets it when it starts).</summary>
    public TimeOfDay TimeOfDay { get; set; } = TimeOfDay.Noon;
}
