/*
 * Builds a round portrait out of flat UI panels, picking its colours and features from a table by
 * avatar number. Draw makes the background disc, then adds the body, head, hair and face through
 * Shape, from back to front, so that later parts cover earlier ones. Features are laid out on a
 * 100-unit square and scaled to the size asked for. No panel blocks the pointer, so a portrait can
 * lie on a button without taking its clicks.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>The five driver avatars, drawn from circles and rounded shapes; number 0 is the empty silhouette.</summary>
public static class AvatarArt
{
    private readonly record struct Look(Color Back, Color Skin, Color Hair, Color Shirt, bool LongHair, bool Cap, bool Beard);

    /// <summary>
    /// Indexed by avatar number: entry 0 is the silhouette and entries 1 to 5 are the drivers. The
    /// order is part of the meaning, since a number kept elsewhere would show another face if
    /// entries moved.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(new Color(0.30f, 0.34f, 0.42f), new Color(0.62f, 0.66f, 0.74f), new Color(0.62f, 0.66f, 0.74f), new Color(0.62f, 0.66f, 0.74f), false, false, false),
        new(new Color(0.36f, 0.62f, 0.92f), new Color(0.98f, 0.82f, 0.68f), new Color(0.22f, 0.15f, 0.10f), new Color(0.13f, 0.32f, 0.70f), false, false, false),
        new(new Color(0.96f, 0.58f, 0.68f), new Color(0.99f, 0.85f, 0.74f), new Color(0.98f, 0.80f, 0.30f), new Color(0.80f, 0.20f, 0.45f), true, false, false),
        new(new Color(0.45f, 0.78f, 0.55f), new Color(0.55f, 0.36f, 0.24f), new Color(0.08f, 0.07f, 0.07f), new Color(0.14f, 0.22f, 0.40f), false, true, false),
        new(new Color(0.98f, 0.70f, 0.35f), new Color(0.96f, 0.78f, 0.62f), new Color(0.80f, 0.28f, 0.10f), new Color(0.20f, 0.55f, 0.30f), true, false, false),
        new(new Color(0.66f, 0.55f, 0.88f), new Color(0.86f, 0.66f, 0.50f), new Color(0.85f, 0.85f, 0.88f), new Color(0.42f, 0.22f, 0.55f), false, false, true),
    };

    /// <summary>
    /// Leaves out the silhouette, so Looks holds Count + 1 entries; a new look needs both to
    /// change.
    /// </summary>
    public const int Count = 5;

    private static readonly Color Eye = new(0.10f, 0.10f, 0.14f);

    /// <summary>Draws avatar n (0 to 5) filling a new square object placed in the parent.</summary>
    public static SceneObject Draw(SceneObject parent, string name, int n, Vector2 anchor, Vector2 offset, float size)
    {
        // A number above the last entry is drawn as the last look instead of failing.
        var look = Looks[Math.Clamp(n, 0, Looks.Length - 1)];
        var root = UIBuilder.Panel(parent, name, anchor, offset, new Vector2(size, size), look.Back, ImageShape.Circle);
        root.GetComponent<Image>()!.BlocksPointer = false;
        // At size 50, u is 0.5, so the 40-unit silhouette head comes out 20 units wide.
        float u = size / 100f;
        if (n == 0)
        {
            Shape(root, "Body", ImageShape.RoundedRectangle, new Vector2(0, 34), new Vector2(58, 36), look.Shirt, u, 18);
            Shape(root, "Head", ImageShape.Circle, new Vector2(0, -8), new Vector2(40, 40), look.Skin, u);
            return root;
        }
        // Goes in before the body and head, so that only its edges show round them.
        if (look.LongHair) Shape(root, "HairBack", ImageShape.RoundedRectangle, new Vector2(0, 2), new Vector2(50, 52), look.Hair, u, 18);
        Shape(root, "Body", ImageShape.RoundedRectangle, new Vector2(0, 36), new Vector2(62, 32), look.Shirt, u, 16);
        Shape(root, "Collar", ImageShape.RoundedRectangle, new Vector2(0, 22), new Vector2(16, 10), look.Skin, u, 4);
        Shape(root, "Head", ImageShape.Circle, new Vector2(0, -6), new Vector2(40, 42), look.Skin, u);
        // A cap takes the place of the fringe, so a look with a cap but neither long hair nor
        // beard shows nothing of its hair colour.
        if (look.Cap)
        {
            Shape(root, "Cap", ImageShape.RoundedRectangle, new Vector2(0, -24), new Vector2(42, 14), new Color(0.12f, 0.20f, 0.42f), u, 6);
            Shape(root, "Brim", ImageShape.RoundedRectangle, new Vector2(4, -17), new Vector2(46, 5), new Color(0.08f, 0.12f, 0.26f), u, 2);
            Shape(root, "Badge", ImageShape.Circle, new Vector2(0, -25), new Vector2(7, 7), new Color(0.98f, 0.74f, 0.10f), u);
        }
        else
        {
            Shape(root, "Fringe", ImageShape.RoundedRectangle, new Vector2(0, -22), new Vector2(40, 14), look.Hair, u, 7);
        }
        // Must come before the mouth, which lies inside the beard's area and would be covered by
        // it.
        if (look.Beard) Shape(root, "Beard", ImageShape.RoundedRectangle, new Vector2(0, 8), new Vector2(30, 16), look.Hair, u, 8);
        Shape(root, "EyeL", ImageShape.Circle, new Vector2(-8, -5), new Vector2(5, 5), Eye, u);
        Shape(root, "EyeR", ImageShape.Circle, new Vector2(8, -5), new Vector2(5, 5), Eye, u);
        Shape(root, "Mouth", ImageShape.RoundedRectangle, new Vector2(0, 5), new Vector2(12, 3), new Color(0.65f, 0.22f, 0.22f), u, 1.5f);
        return root;
    }

    /// <summary>
    /// Adds one feature, measured from the portrait's centre with y growing downwards; offset, size
    /// and corner radius all scale by u, so the proportions hold at any size.
    /// </summary>
    private static void Shape(SceneObject root, string name, ImageShape shape, Vector2 offset, Vector2 size, Color color, float u, float radius = 0)
    {
        var obj = UIBuilder.Panel(root, root.Name + " " + name, Anchor.Center, offset * u, size * u, color, shape);
        var image = obj.GetComponent<Image>()!;
        image.BlocksPointer = false;
        image.CornerRadius = radius * u;
    }
}
