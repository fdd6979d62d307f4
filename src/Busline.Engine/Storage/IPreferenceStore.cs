namespace Busline.Engine.Storage;

/// <summary>
/// The persistent store of named integers and strings. A never-written integer reads 0, a never-written string
/// reads empty. Writes are seen by every read at once and land on disk together at the end of the frame.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>Commits the writes of the frame that just ended in one transaction.</summary>
    void CommitFrame();

    /// <summary>A message for the player (for example that a damaged save was set aside), or null.</summary>
    string? Notice { get; }

    /// <summary>While the frame's writes cannot reach the disk: why, for the player (null when saving works).</summary>
    string? SaveProblem { get; }
}
