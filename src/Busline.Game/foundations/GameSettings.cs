using System.Text.Json;

namespace Busline.Game.foundations;

/// <summary>
/// Settings read from content/settings.json at start: the addresses of the outside pages the game links to.
/// A missing file or field keeps the built-in default; a malformed file is reported and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public string PrivacyPolicyUrl { get; init; } = "https://busline.example.org/privacy";
    public string StorePageUrl { get; init; } = "https://busline.example.org/";
    public string MoreGamesUrl { get; init; } = "https://busline.example.org/games";
    public string PrivacyPageUrl { get; init; } = "https://busline.example.org/privacy";

    /// <summary>The settings in force (the defaults until <see cref="Load"/> has run).</summary>
    public static GameSettings Current { get; private set; } = new();

    /// <summary>Reads the settings file; returns a message when it could not be used, else null.</summary>
    public static string? Load(string path)
    {
        if (!File.Exists(path)) { Current = new GameSettings(); return null; }
        try
        {
            var read = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            Current = read ?? new GameSettings();
            return null;
        }
        catch (JsonException e)
        {
            Current = new GameSettings();
            return $"{path}: {e.Message} The built-in addresses are used instead.";
        }
    }
}
