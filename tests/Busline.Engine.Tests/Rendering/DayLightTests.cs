/*
 * Checks the light DayLight.For derives from a scene's settings and its time of day. Noon is the
 * reference: it passes the scene's own colours through, and the other times are compared with it
 * or with each other. Most checks are about order, not exact values, so the colours can be retuned
 * as long as their ranking holds.
 */
using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Rendering;

public class DayLightTests
{
    /// <summary>
    /// A plain sum of the channels, unweighted for the eye; enough to rank two colours, and alpha
    /// is left out.
    /// </summary>
    private static float Brightness(Color c) => c.R + c.G + c.B;

    [Fact]
    public void Noon_keeps_the_scenes_own_light_and_a_scene_without_lighting_gets_a_clear_noon()
    {
        var scene = new SceneLighting { SunColor = new Color(0.9f, 0.9f, 0.8f), FogColor = new Color(0.6f, 0.7f, 0.8f), SkyTop = new Color(0.2f, 0.4f, 0.9f) };
        var noon = DayLight.For(scene);
        Assert.Equal(scene.SunColor, noon.SunColor);
        Assert.Equal(scene.FogColor, noon.Fog);
        Assert.Equal(scene.SkyTop, noon.SkyTop);
        Assert.Equal(0f, noon.Night);
        // Without a scene the second argument supplies the fog colour, and the sun direction must
        // still be a unit vector.
        var bare = DayLight.For(null, new Color(0.1f, 0.2f, 0.3f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), bare.Fog);
        Assert.Equal(1f, bare.SunDirection.Length(), 3);
    }

    [Theory]
    [InlineData(TimeOfDay.Morning)]
    [InlineData(TimeOfDay.Evening)]
    [InlineData(TimeOfDay.Night)]
    public void Other_times_have_a_lower_sun_and_less_light_than_noon(TimeOfDay time)
    {
        var noon = DayLight.For(new SceneLighting());
        var other = DayLight.For(new SceneLighting { TimeOfDay = time });
        // Light travels down less steeply: the sun stands lower.
        Assert.True(-other.SunDirection.Y < -noon.SunDirection.Y, $"{time}: the sun is not lower than at noon");
        Assert.True(Brightness(other.SunColor) < Brightness(noon.SunColor), $"{time}: the sun is not weaker");
        // Only night may reach 1; morning and evening have to stay below it.
        Assert.Equal(time == TimeOfDay.Night, other.Night >= 1f);
        Assert.True(other.Night >= 0f && other.Night <= 1f);
    }

    [Fact]
    public void Night_is_darkest_and_morning_and_evening_come_from_opposite_sides()
    {
        var night = DayLight.For(new SceneLighting { TimeOfDay = TimeOfDay.Night });
        var evening = DayLight.For(new SceneLighting { TimeOfDay = TimeOfDay.Evening });
        var morning = DayLight.For(new SceneLighting { TimeOfDay = TimeOfDay.Morning });
        Assert.True(Brightness(night.Fog) < Brightness(evening.Fog));
        Assert.True(Brightness(night.SkyAmbient) < Brightness(evening.SkyAmbient));
        // A negative dot product means the two directions are more than 90 degrees apart.
        Assert.True(Vector3.Dot(morning.SunDirection, evening.SunDirection) < 0, "morning and evening suns stand on the same side");
    }
}
