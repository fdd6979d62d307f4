namespace Busline.Engine.Tests.Storage;

/// <summary>A data folder of one test under the system's temporary folder, deleted with everything in it.</summary>
internal sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Path = System.IO.Path.Combine(Root, "data");
    }

    /// <summary>The folder that the test owns.</summary>
    public string Root { get; }

    /// <summary>The data folder inside it (not created: opening the store creates it).</summary>
    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, Busline.Engine.Storage.PreferenceStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
