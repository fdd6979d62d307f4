/*
 * Gathers faults in a list the caller supplies but counts only those added through this instance,
 * so several files can share one list and still be judged separately by Count. The checks report
 * through Fault and return whether the value passed, letting a caller go on to the next field or
 * skip work that needs a valid one. V3 stands apart: it converts without checking.
 */
using System.Globalization;
using System.Numerics;

namespace Busline.Game.world.data;

/// <summary>
/// Collects what is wrong with one content file, each fault as "FILE: FIELD: what is wrong", and offers the
/// checks that the level, world and bus files share.
/// </summary>
public sealed class ContentCheck
{
    private readonly List<string> _faults;
    private readonly string _file;

    public ContentCheck(string file, List<string> faults)
    {
        _file = file;
        _faults = faults;
    }

    public string File => _file;

    /// <summary>Faults reported against this file so far.</summary>
    public int Count { get; private set; }

    public void Fault(string field, string message)
    {
        // An empty field name marks a fault of the file as a whole and leaves out the middle part.
        _faults.Add(field.Length == 0 ? $"{_file}: {message}" : $"{_file}: {field}: {message}");
        Count++;
    }

    public bool Text(string field, string? value, int maxLength = 400)
    {
        if (string.IsNullOrWhiteSpace(value)) { Fault(field, "must not be empty"); return false; }
        if (value.Length > maxLength) { Fault(field, $"is longer than {maxLength} characters"); return false; }
        return true;
    }

    public bool Range(string field, float value, float min, float max)
    {
        // NaN makes both comparisons false, so without IsFinite it would pass as in range. Both
        // bounds are allowed values.
        if (!float.IsFinite(value) || value < min || value > max)
        {
            Fault(field, $"{Show(value)} is out of range ({Show(min)} to {Show(max)})");
            return false;
        }
        return true;
    }

    public bool Range(string field, int value, int min, int max)
    {
        if (value < min || value > max) { Fault(field, $"{value} is out of range ({min} to {max})"); return false; }
        return true;
    }

    /// <summary>A point or size of <paramref name="count"/> numbers, each within +-10 km.</summary>
    public bool Numbers(string field, float[]? values, int count, float min = -10000f, float max = 10000f)
    {
        if (values == null) { Fault(field, "is missing"); return false; }
        if (values.Length != count)
        {
            Fault(field, $"needs {count} numbers, has {values.Length}");
            return false;
        }
        // Stops at the first bad number, so one call adds at most one fault.
        foreach (float v in values)
            if (!float.IsFinite(v) || v < min || v > max)
            {
                Fault(field, $"{Show(v)} is out of range ({Show(min)} to {Show(max)})");
                return false;
            }
        return true;
    }

    public bool Point(string field, float[]? values) => Numbers(field, values, 3);

    public bool Size(string field, float[]? values) => Numbers(field, values, 3, 0.01f, 5000f);

    public bool OneOf(string field, string? value, IReadOnlyCollection<string> allowed)
    {
        if (value != null && allowed.Contains(value)) return true;
        Fault(field, $"\"{value}\" is not one of {string.Join(", ", allowed)}");
        return false;
    }

    /// <summary>
    /// Throws on fewer than three elements, so check the array with Point or Size first; extra
    /// elements are ignored.
    /// </summary>
    public static Vector3 V3(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. At most three decimals
    /// are shown: 0.01 stays "0.01", but 0.0004 reads "0".
    /// </summary>
    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
