namespace Busline.EndToEnd;

/// <summary>
/// A folder of one test for the game's runs (removed afterwards) and the environment that keeps a run inside it:
/// its home, saved game and state folder.
/// </summary>
public abstract class GameRun : IDisposable
{
    protected GameRun(string name) => Dir = Directory.CreateTempSubdirectory($"busline-{name}-").FullName;

    protected string Dir { get; }

    /// <summary>The environment of a run on a display; the state folder is a sub-folder of that name.</summary>
    protected Dictionary<string, string?> Env(string display, string state = "state") => new()
    {
        ["DISPLAY"] = display,
        ["HOME"] = Path.Combine(Dir, "home"),
        ["XDG_DATA_HOME"] = null,
        ["XDG_STATE_HOME"] = null,
        ["BUSLINE_DATA_DIR"] = Path.Combine(Dir, "data"),
        ["BUSLINE_STATE_DIR"] = Path.Combine(Dir, state),
    };

    public virtual void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
