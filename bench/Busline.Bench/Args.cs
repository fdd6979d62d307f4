using System.Globalization;
using System.Numerics;

namespace Busline.Bench;

/// <summary>Reads "--name value" options of a benchmark's command line.</summary>
public static class Args
{
    public static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    public static string? String(string[] args, string name, string? fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    public static int Int(string[] args, string name, int fallback) =>
        int.TryParse(String(args, name, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static double Double(string[] args, string name, double fallback) =>
        double.TryParse(String(args, name, null), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>A vector written "x,y,z"; null when the option is absent.</summary>
    public static Vector3? Vector(string[] args, string name)
    {
        var text = String(args, name, null);
        if (text == null) return null;
        var p = text.Split(',');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }
}
