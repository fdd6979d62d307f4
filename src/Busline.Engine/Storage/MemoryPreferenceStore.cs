namespace Busline.Engine.Storage;

/// <summary>A preference store that keeps its entries in memory only (benchmarks and tools that must not touch disk).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public string? Notice => null;

    public string? SaveProblem => null;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value) => _ints[key] = value;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : string.Empty;

    public void SetString(string key, string value) => _strings[key] = value ?? string.Empty;

    public void CommitFrame() { }

    public void Dispose() { }
}
