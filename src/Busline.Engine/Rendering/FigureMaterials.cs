namespace Busline.Engine.Rendering;

/// <summary>
/// One shared material per cloth colour and pattern, so figures dressed alike share materials and draw together.
/// </summary>
public static class FigureMaterials
{
    private static readonly Dictionary<(Color, TexturePattern), Material> Cache = new();
    private static readonly object Gate = new();

    public static Material Get(Color color, TexturePattern pattern = TexturePattern.None)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((color, pattern), out var m))
            {
                m = new Material($"cloth {color.R8:X2}{color.G8:X2}{color.B8:X2} {pattern}", color, pattern);
                if (pattern == TexturePattern.Stripes) m.TextureScale = 4f;
                Cache.Add((color, pattern), m);
            }
            return m;
        }
    }
}
