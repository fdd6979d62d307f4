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

    /// <summary>Every "--at X,Z,NAME" option: a point on the ground and the name of the picture taken there.</summary>
    public static List<(Vector2 At, string Name)> Points(string[] args)
    {
        var points = new List<(Vector2 At, string Name)>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--at")
            {
                var f = args[i + 1].Split(',');
                points.Add((new Vector2(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture)), f[2]));
            }
        return points;
    }
}
