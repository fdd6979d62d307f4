namespace Busline.Engine.Rendering;

/// <summary>
/// The cloth of every figure: one white material per pattern, the colour of each part given by its renderer's
/// tint, so that a whole crowd draws in a few instanced calls whatever everyone wears.
/// </summary>
public static class FigureMaterials
{
    private static readonly Material Plain = new("cloth", Color.White);
    private static readonly Material Striped = new("cloth striped", Color.White, TexturePattern.Stripes) { TextureScale = 4f };

    public static Material Get(TexturePattern pattern = TexturePattern.None) => pattern == TexturePattern.Stripes ? Striped : Plain;
}
