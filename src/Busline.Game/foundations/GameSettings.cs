using System.Text.Json;
using Busline.Engine.Platform;

namespace Busline.Game.foundations;

/// <summary>
/// Settings read from content/settings.json at start: the addresses of the outside pages the game links to. An
/// address left empty (or out of the file) is not set: its button shows "not set" and opens nothing. An address the
/// game would refuse to open counts as not set and is reported; so is a file that cannot be read or is malformed.
/// The setters are plain so that the build-time reader sets only the fields a file names.
/// </summary>
public sealed class GameSettings
{
    public string PrivacyPolicyUrl { get; set; } = "";
    public string StorePageUrl { get; set; } = "";
    public string MoreGamesUrl { get; set; } = "";
    public string PrivacyPageUrl { get; set; } = "";

    /// <summary>Whether an address is set, so that its button can open it.</summary>
    public static bool IsSet(string? address) => !string.IsNullOrWhiteSpace(address);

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
            return $"{path} could not be read ({e.Message}). No outside page is set.";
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
            return (new GameSettings(), $"{e.Message} No outside page is set.");
        }
        if (read == null) return (new GameSettings(), "the file holds null instead of settings. No outside page is set.");

        List<string>? refused = null;
        string Check(string? value, string name)
        {
            if (!IsSet(value)) return "";
            string address = value!.Trim();
            if (BrowserOpener.IsAllowed(address, out string reason)) return address;
            (refused ??= new List<string>()).Add($"{name} ({reason})");
            return "";
        }
        var settings = new GameSettings
        {
            PrivacyPolicyUrl = Check(read.PrivacyPolicyUrl, nameof(PrivacyPolicyUrl)),
            StorePageUrl = Check(read.StorePageUrl, nameof(StorePageUrl)),
            MoreGamesUrl = Check(read.MoreGamesUrl, nameof(MoreGamesUrl)),
            PrivacyPageUrl = Check(read.PrivacyPageUrl, nameof(PrivacyPageUrl)),
        };
        return (settings, refused == null ? null : $"{string.Join(", ", refused)}: not an address the game opens, so it is not set.");
    }
}
