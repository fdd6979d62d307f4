using System.Text.Json;

namespace Busline.Game.foundations;

/// <summary>
/// Settings read from content/settings.json at start: the addresses of the outside pages the game links to.
/// A missing file or field keeps the built-in default; a file that cannot be read or is malformed is reported and
/// the defaults are used; an address that is null or blank keeps its built-in default and is reported. The setters
/// are plain so that the build-time reader sets only the fields a file names.
/// </summary>
public sealed class GameSettings
{
    public string PrivacyPolicyUrl { get; set; } = "https://busline.example.org/privacy";
    public string StorePageUrl { get; set; } = "https://busline.example.org/";
    public string MoreGamesUrl { get; set; } = "https://busline.example.org/games";
    public string PrivacyPageUrl { get; set; } = "https://busline.example.org/privacy";

    /// <summary>The settings in force (the defaults until <see cref="Load"/> has run).</summary>
    public static GameSettings Current { get; private set; } = new();

    /// <summary>Reads the settings file; returns a message when it could not be used as it is, else null.</summary>
    public static string? Load(string path)
    {
        Current = new GameSettings();
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} could not be read ({e.Message}). The built-in addresses are used instead.";
        }
        var (settings, problem) = Parse(text);
        Current = settings;
        return problem == null ? null : $"{path}: {problem}";
    }

    /// <summary>The settings a file's text gives, and what was wrong with it (null when nothing was).</summary>
    public static (GameSettings Settings, string? Problem) Parse(string text)
    {
        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize(text, GameSettingsJson.Default.GameSettings);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: text that is not valid Unicode (a lone surrogate) cannot be read as JSON.
            return (new GameSettings(), $"{e.Message} The built-in addresses are used instead.");
        }
        var defaults = new GameSettings();
        if (read == null) return (defaults, "the file holds null instead of settings. The built-in addresses are used instead.");

        List<string>? blank = null;
        string Keep(string? value, string builtIn, string name)
        {
            if (!string.IsNullOrWhiteSpace(value)) return value;
            (blank ??= new List<string>()).Add(name);
            return builtIn;
        }
        var settings = new GameSettings
        {
            PrivacyPolicyUrl = Keep(read.PrivacyPolicyUrl, defaults.PrivacyPolicyUrl, nameof(PrivacyPolicyUrl)),
            StorePageUrl = Keep(read.StorePageUrl, defaults.StorePageUrl, nameof(StorePageUrl)),
            MoreGamesUrl = Keep(read.MoreGamesUrl, defaults.MoreGamesUrl, nameof(MoreGamesUrl)),
            PrivacyPageUrl = Keep(read.PrivacyPageUrl, defaults.PrivacyPageUrl, nameof(PrivacyPageUrl)),
        };
        return (settings, blank == null ? null : $"{string.Join(", ", blank)} has no address; the built-in one is used.");
    }
}
