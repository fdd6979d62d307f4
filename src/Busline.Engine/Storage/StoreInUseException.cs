namespace Busline.Engine.Storage;

/// <summary>
/// The saved progress is held by another running copy of the game. Nothing was read or changed.
/// </summary>
public sealed class StoreInUseException : IOException
{
    public StoreInUseException(string dataDir, Exception? inner = null)
        : base($"Busline is already running and using the saved progress in \"{dataDir}\". " +
               "Close the other copy of the game and start it again.", inner)
    {
        DataDir = dataDir;
    }

    /// <summary>The data folder that is in use.</summary>
    public string DataDir { get; }
}
