/*
 * Guards the order of the quality levels and how their shadow settings respond to the time of day.
 * The first test walks neighbouring pairs, then checks each level on its own. The second takes the
 * night value from DayLight and passes it to ShadowsAt for each level, so it covers the two
 * classes together.
 */
using Busline.Engine.Platform;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Platform;

public class QualityLevelTests
{
    [Fact]
    public void Each_level_draws_differently_and_none_gives_back_what_a_lower_one_had()
    {
        var levels = QualitySettings.Levels;
        for (int i = 1; i < levels.Count; i++)
        {
            var lower = levels[i - 1];
            var higher = levels[i];
            // Something the player sees changes from each level to the next.
            Assert.NotEqual(lower with { Name = "" }, higher with { Name = "" });
            // This compares the enum's numeric values, so ShadowMode must stay declared from
            // poorest to best.
            Assert.True(higher.Shadows >= lower.Shadows, $"level {i} has poorer shadows than level {i - 1}");
            Assert.True(higher.LampLights >= lower.LampLights && higher.Filtering >= lower.Filtering, $"level {i} lost lamps or filtering");
            // Map sizes are compared only once the lower level has a map; the first level with one
            // has nothing below to match.
            if (lower.Shadows == ShadowMode.Map)
                Assert.True(higher.ShadowMapSize > lower.ShadowMapSize && higher.ShadowReach >= lower.ShadowReach && higher.ShadowSamples >= lower.ShadowSamples);
        }
        Assert.Equal(ShadowMode.None, levels[0].Shadows);
        Assert.Equal(0, levels[0].LampLights);
        foreach (var level in levels)
        {
            bool map = level.Shadows == ShadowMode.Map;
            // Works both ways: a map level needs all three values above zero, and another level
            // must not have all three set.
            Assert.Equal(map, level.ShadowMapSize > 0 && level.ShadowReach > 0 && level.ShadowSamples > 0);
            Assert.InRange(level.LampLights, 0, 8);
        }
        // The default, and the menu's "high", draw the sun's shadows.
        Assert.Equal(ShadowMode.Map, new QualitySettings().Current.Shadows);
        Assert.Equal(ShadowMode.Map, levels[5].Shadows);
    }

    [Theory]
    [InlineData(TimeOfDay.Noon, ShadowMode.Map)]
    [InlineData(TimeOfDay.Morning, ShadowMode.Map)]
    [InlineData(TimeOfDay.Evening, ShadowMode.Map)]
    [InlineData(TimeOfDay.Night, ShadowMode.Blobs)]
    public void The_sun_casts_its_shadow_picture_only_by_day_and_only_at_the_levels_that_have_one(TimeOfDay time, ShadowMode atMapLevels)
    {
        float night = DayLight.For(new SceneLighting { TimeOfDay = time }).Night;
        foreach (var level in QualitySettings.Levels)
        {
            var drawn = level.ShadowsAt(night);
            // Only map levels change with the hour, falling back to blobs at night; the others
            // keep their own mode.
            if (level.Shadows == ShadowMode.Map) Assert.Equal(atMapLevels, drawn);
            else Assert.Equal(level.Shadows, drawn);
        }
    }
}
