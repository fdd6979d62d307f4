/*
 * Checks how GameSettings reads the addresses in its JSON file and what it does when the file is
 * bad, missing or unreadable. Parse works on text and returns the settings together with a problem
 * message, while Load works on a path, returns only the message and leaves the result in
 * GameSettings.Current. In every bad case the built-in addresses must remain usable.
 */
using Busline.Game.foundations;

namespace Busline.Game.Tests.Foundations;

[Collection("ClassWide")]
public class GameSettingsTests
{
    /// <summary>
    /// A new instance holds the built-in addresses, so the tests compare with these and need no
    /// change when an address does.
    /// </summary>
    private static readonly GameSettings BuiltIn = new();

    [Theory]
    [InlineData("{ \"StorePageUrl\": null }", "StorePageUrl has no address")]
    [InlineData("{ \"storepageurl\": \"  \", \"MoreGamesUrl\": \"\" }", "StorePageUrl, MoreGamesUrl has no address")]
    [InlineData("null", "holds null")]
    [InlineData("{ \"StorePageUrl\": 5 }", "built-in addresses are used")]
    [InlineData("{ \"StorePageUrl\": ", "built-in addresses are used")]
    [InlineData("[1, 2]", "built-in addresses are used")]
    [InlineData("", "built-in addresses are used")]
    public void A_bad_file_keeps_the_built_in_addresses_and_says_why(string json, string expected)
    {
        // The settings are usable even when there is a problem. The second row shows that field
        // names match in any letter case and that blanks count as no address.
        var (settings, problem) = GameSettings.Parse(json);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Equal(BuiltIn.StorePageUrl, settings.StorePageUrl);
        Assert.Equal(BuiltIn.MoreGamesUrl, settings.MoreGamesUrl);
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_reported_not_thrown()
    {
        // Built at run time: an attribute argument cannot carry a lone surrogate.
        var (settings, problem) = GameSettings.Parse("{ \"StorePageUrl\": \"" + (char)0xD800 + "\" }");
        // Half of a surrogate pair has no valid UTF-8 form, so turning this text into bytes can
        // fail before any JSON is read. That must end in a message too.
        Assert.Contains("built-in addresses are used", problem);
        Assert.Equal(BuiltIn.StorePageUrl, settings.StorePageUrl);
    }

    [Fact]
    public void Given_addresses_replace_the_built_in_ones_field_by_field()
    {
        var (settings, problem) = GameSettings.Parse("""
            {
              // comments and a trailing comma are fine
              "storePageUrl": "https://example.net/store",
              "PrivacyPageUrl": null,
            }
            """);
        // One bad field does not spoil the others: the null is reported and keeps its built-in
        // address, while the store address from the same file is used.
        Assert.Contains("PrivacyPageUrl", problem);
        Assert.Equal("https://example.net/store", settings.StorePageUrl);
        Assert.Equal(BuiltIn.PrivacyPageUrl, settings.PrivacyPageUrl);
        Assert.Equal(BuiltIn.PrivacyPolicyUrl, settings.PrivacyPolicyUrl);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_the_game_goes_on_with_the_defaults()
    {
        string dir = Directory.CreateTempSubdirectory("busline-settings-").FullName;
        try
        {
            // A folder where the file should be cannot be read, as a file the player may not read cannot.
            string folder = Path.Combine(dir, "settings.json");
            Directory.CreateDirectory(folder);
            Assert.Contains("could not be read", GameSettings.Load(folder));
            Assert.Equal(BuiltIn.StorePageUrl, GameSettings.Current.StorePageUrl);

            // A missing file is no problem, so Load returns null and the built-in addresses apply.
            Assert.Null(GameSettings.Load(Path.Combine(dir, "missing.json")));
            Assert.Equal(BuiltIn.StorePageUrl, GameSettings.Current.StorePageUrl);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
