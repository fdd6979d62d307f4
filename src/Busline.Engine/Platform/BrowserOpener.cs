using Busline.Engine.Core;

namespace Busline.Engine.Platform;

/// <summary>
/// Opens an address in the desktop's browser. Only absolute http and https addresses with a host and none of the
/// characters a shell would act on are opened; the address goes to the desktop's opener as its one argument, never
/// through a shell. A refusal or failure is logged and the game goes on.
/// </summary>
public sealed class BrowserOpener : IFrameHook
{
    public const int MaxLength = 2048;

    /// <summary>Characters that a shell would treat specially; an address holding any of them is never opened.</summary>
    public const string ShellCharacters = "`$&;|<>(){}[]\\\"'*!^~";

    private readonly DiagnosticLog _log;
    private readonly List<string> _opened = new();

    public BrowserOpener(DiagnosticLog log, IProgramLauncher? launcher = null, string? opener = null)
    {
        _log = log;
        Launcher = launcher ?? new SystemProgramLauncher();
        Opener = opener ?? DefaultOpener();
    }

    public IProgramLauncher Launcher { get; set; }

    /// <summary>The program that opens addresses: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
    public string Opener { get; set; }

    /// <summary>Addresses handed to the opener so far.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Opens the address when it passes the check; false (and a log line) when refused or failed.</summary>
    public bool Open(string? address)
    {
        if (!IsAllowed(address, out string reason))
        {
            _log.Warn($"Not opening the address \"{Printable(address)}\": {reason}.");
            return false;
        }
        try
        {
            Launcher.Launch(Opener, address!);
            _opened.Add(address!);
            return true;
        }
        catch (Exception e)
        {
            _log.Warn($"Could not open the address \"{address}\": {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host, no user part and no shell characters.</summary>
    public static bool IsAllowed(string? address, out string reason)
    {
        if (string.IsNullOrEmpty(address)) { reason = "it is empty"; return false; }
        if (address.Length > MaxLength) { reason = "it is too long"; return false; }
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "it contains a space or control character"; return false; }
            if (ShellCharacters.Contains(c)) { reason = $"it contains the character '{c}'"; return false; }
            if (c > 0x7E) { reason = "it contains a character outside plain ASCII"; return false; }
        }
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "only http and https addresses are opened";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = "it is not a valid http or https address";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "it has no host"; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = "it carries a user name"; return false; }
        reason = string.Empty;
        return true;
    }

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var chars = s.Length > 120 ? s[..120].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    void IFrameHook.BeginFrame(Scene scene) => Launcher.Poll(_log);
}
