/*
 * Checks how the game's outside page addresses are read from JSON, and that bad input yields a
 * problem text rather than an exception. Most tests hand text to GameSettings.Parse, which returns
 * the settings together with a problem, null when there is nothing to report. The file tests go
 * through GameSettings.Load, which returns only the problem, so the resulting settings are looked
 * up in the shared GameSettings.Current.
 */
using Busline.Game.foundations;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Foundations;

/// <summary>
/// GameSettings.Current is shared by the whole process; xUnit runs classes of one collection one
/// after another, so they cannot disturb each other's state.
/// </summary>
[Collection("ClassWide")]
public class GameSettingsTests
{
    /// <summary>
    /// An unset page is an empty string, not null: a null here would fail the comparison.
    /// </summary>
    private static void AssertNoneSet(GameSettings settings)
    {
        Assert.Equal("", settings.PrivacyPolicyUrl);
        Assert.Equal("", settings.StorePageUrl);
        Assert.Equal("", settings.MoreGamesUrl);
        Assert.Equal("", settings.PrivacyPageUrl);
    }

    /// <summary>
    /// The text null is valid JSON and so gets its own message, while a single value of the wrong
    /// type, such as the number 5, costs the whole file.
    /// </summary>
    [Theory]
    [InlineData("null", "holds null")]
    [InlineData("{ \"StorePageUrl\": 5 }", "No outside page is set")]
    [InlineData("{ \"StorePageUrl\": ", "No outside page is set")]
    [InlineData("[1, 2]", "No outside page is set")]
    [InlineData("", "No outside page is set")]
    public void A_bad_file_sets_no_page_and_says_why(string json, string expected)
    {
        var (settings, problem) = GameSettings.Parse(json);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        AssertNoneSet(settings);
    }

    [Theory]
    [InlineData("{ }")]
    [InlineData("{ \"StorePageUrl\": null, \"moregamesurl\": \"  \", \"PrivacyPolicyUrl\": \"\" }")]
    public void Empty_or_missing_addresses_are_not_set_and_that_is_no_fault(string json)
    {
        var (settings, problem) = GameSettings.Parse(json);
        Assert.Null(problem);
        AssertNoneSet(settings);
        Assert.False(GameSettings.IsSet(settings.StorePageUrl));
    }

    [Theory]
    [InlineData("javascript:void", "only http and https")]
    [InlineData("https://shop.example.net/a;rm", "character ';'")]
    [InlineData("file:///etc/passwd", "only http and https")]
    public void An_address_the_game_would_not_open_is_not_set_and_reported(string address, string reason)
    {
        // With $$ only doubled braces interpolate, so the single ones stay JSON. The second
        // address is good and must survive its neighbour's refusal.
        var (settings, problem) = GameSettings.Parse($$"""{ "StorePageUrl": "{{address}}", "MoreGamesUrl": "https://example.net/more" }""");
        Assert.Equal("", settings.StorePageUrl);
        Assert.Equal("https://example.net/more", settings.MoreGamesUrl);
        Assert.Contains("StorePageUrl", problem);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain("MoreGamesUrl", problem);
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_reported_not_thrown()
    {
        // Built at run time: an attribute argument cannot carry a lone surrogate.
        var (settings, problem) = GameSettings.Parse("{ \"StorePageUrl\": \"" + (char)0xD800 + "\" }");
        Assert.Contains("No outside page is set", problem);
        AssertNoneSet(settings);
    }

    /// <summary>
    /// Covers a key in another letter case, blanks trimmed off an address, and a null or absent
    /// field left empty.
    /// </summary>
    [Fact]
    public void Given_addresses_are_set_field_by_field()
    {
        var (settings, problem) = GameSettings.Parse("""
            {
              // comments and a trailing comma are fine
              "storePageUrl": " https://example.net/store ",
              "PrivacyPageUrl": null,
            }
            """);
        Assert.Null(problem);
        Assert.Equal("https://example.net/store", settings.StorePageUrl);
        Assert.Equal("", settings.PrivacyPageUrl);
        Assert.Equal("", settings.PrivacyPolicyUrl);
    }

    [Fact]
    public void The_shipped_settings_file_reads_without_a_fault()
    {
        string shipped = Path.Combine(ContentCatalog.DefaultFolder, "settings.json");
        // Load also returns null for a missing file, so without this check the test would pass
        // with nothing shipped.
        Assert.True(File.Exists(shipped), shipped);
        Assert.Null(GameSettings.Load(shipped));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_the_game_goes_on_with_no_page_set()
    {
        string dir = Directory.CreateTempSubdirectory("busline-settings-").FullName;
        try
        {
            // A folder where the file should be cannot be read, as a file the player may not read cannot.
            string folder = Path.Combine(dir, "settings.json");
            Directory.CreateDirectory(folder);
            Assert.Contains("could not be read", GameSettings.Load(folder));
            AssertNoneSet(GameSettings.Current);

            // Unlike an unreadable file, a missing one is no problem.
            Assert.Null(GameSettings.Load(Path.Combine(dir, "missing.json")));
            AssertNoneSet(GameSettings.Current);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
