/*
 * Builds the menus' scenery and widgets by adding UI objects under a parent the caller passes in.
 * The scenery goes from CityBackdrop through Rect and BusPicture to Round, which makes a panel
 * placed from its parent's top-left corner and stops it blocking the pointer. Tip, Card, Choice
 * and Title take an anchor from the caller instead, and hand back the object or component they
 * made for further changes. The only shared data are the fixed colours and the two skyline tables,
 * so the methods can be called in any order, and each call adds new objects.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>The menus' shared look: an evening city skyline over a road, tip bubbles, cards and section titles.</summary>
public static class MenuArt
{
    public static readonly Color SkyTop = new(0.05f, 0.08f, 0.16f);
    public static readonly Color SkyLow = new(0.12f, 0.16f, 0.30f);
    /// <summary>
    /// The alpha of 0.35 makes this a tint: the sky band under it shows through.
    /// </summary>
    public static readonly Color Glow = new(0.93f, 0.45f, 0.25f, 0.35f);
    public static readonly Color Building = new(0.09f, 0.12f, 0.22f);
    public static readonly Color BuildingNear = new(0.07f, 0.09f, 0.17f);
    public static readonly Color Window = new(0.98f, 0.80f, 0.35f, 0.85f);
    public static readonly Color Asphalt = new(0.14f, 0.15f, 0.18f);
    public static readonly Color Kerb = new(0.30f, 0.32f, 0.38f);
    public static readonly Color CardColor = new(1f, 1f, 1f);
    public static readonly Color CardInk = new(0.18f, 0.20f, 0.27f);
    public static readonly Color Locked = new(0.06f, 0.08f, 0.14f, 0.9f);

    /// <summary>
    /// X is the left edge, W the width and H the height above the ground line at y = 600. Each
    /// tower overlaps the next by 5 units (the first ends at 90, the second starts at 85) and the
    /// last ends at 1285, so the far skyline has no gaps across the 1280 width. The window
    /// placement needs H of at least 61 and W of at least 31.
    /// </summary>
    private static readonly (float X, float W, float H)[] FarBlocks =
    {
        (0, 90, 250), (85, 70, 320), (150, 110, 210), (255, 60, 380), (310, 120, 280), (425, 80, 340),
        (500, 130, 230), (625, 70, 400), (690, 110, 300), (795, 90, 260), (880, 70, 360), (945, 120, 240),
        (1060, 80, 330), (1135, 150, 280),
    };

    /// <summary>
    /// Same layout as the far row, but with gaps between the houses (150 to 170, 260 to 300)
    /// through which the towers show.
    /// </summary>
    private static readonly (float X, float W, float H)[] NearBlocks =
    {
        (20, 130, 170), (170, 90, 220), (300, 150, 150), (520, 110, 190), (760, 140, 160), (930, 100, 230), (1090, 170, 175),
    };

    /// <summary>The full-window evening city with its road, drawn behind everything of a menu screen.</summary>
    public static SceneObject CityBackdrop(SceneObject canvas, bool withBus)
    {
        var root = GameUi.Backdrop(canvas, "Backdrop", SkyTop);
        // Pieces are added from back to front. This band leaves the top 260 units in the
        // backdrop's own colour and ends at the ground line, 260 + 340 = 600.
        Rect(root, "Sky Low", new Vector2(0, 260), new Vector2(1280, 340), SkyLow);
        Rect(root, "Sunset", new Vector2(0, 430), new Vector2(1280, 170), Glow);

        for (int i = 0; i < FarBlocks.Length; i++)
        {
            var (x, w, h) = FarBlocks[i];
            Rect(root, "Tower " + i, new Vector2(x, 600 - h), new Vector2(w, h), Building);
            // A few lit windows on each tower.
            for (int k = 0; k < 3; k++)
            {
                // The remainders scatter the windows without a random source, so the picture is
                // the same on every build. The offset is at most h - 61, which puts a window's
                // lower edge no further down than 575, clear of the pavement at 592. Tower 3 (x
                // 255, w 60, h 380), window 1: 244 + 172 % 320 = 416.
                float wy = 600 - h + 24 + ((i * 37 + k * 61) % (int)(h - 60));
                // The same tower and window give 267 + 80 % 30 = 287. The right edge stays at
                // least 9 units inside the tower. A width that made the divisor zero would throw
                // here.
                float wx = x + 12 + ((i * 17 + k * 29) % (int)(w - 30));
                Rect(root, "Tower " + i + " Window " + k, new Vector2(wx, wy), new Vector2(10, 12), Window);
            }
        }
        for (int i = 0; i < NearBlocks.Length; i++)
        {
            var (x, w, h) = NearBlocks[i];
            Rect(root, "House " + i, new Vector2(x, 600 - h), new Vector2(w, h), BuildingNear);
        }

        // Starts 8 units above the ground line, so it covers the feet of both rows of buildings.
        Rect(root, "Pavement", new Vector2(0, 592), new Vector2(1280, 16), Kerb);
        Rect(root, "Road", new Vector2(0, 608), new Vector2(1280, 112), Asphalt);
        // Marks are 70 long with gaps of 55; the last starts at 1270 and runs past the right edge.
        for (int i = 0; i < 11; i++)
            Rect(root, "Lane " + i, new Vector2(20 + i * 125, 662), new Vector2(70, 8), new Color(0.96f, 0.80f, 0.25f, 0.9f));
        // With the body's top at 520 the tyres reach down to 650, on the road and just above the
        // lane marks at 662.
        if (withBus) BusPicture(root, new Vector2(70, 520), 1f);
        return root;
    }

    /// <summary>A side view of a city bus in the game's yellow, its top-left corner at a point.</summary>
    public static void BusPicture(SceneObject parent, Vector2 at, float scale)
    {
        var ink = new Color(0.10f, 0.12f, 0.18f);
        var glass = new Color(0.30f, 0.52f, 0.72f);
        // Offsets, sizes and radii are multiplied by the scale, but the corner point is not. The
        // pieces become direct children of the parent with no group of their own, so moving the
        // bus later means moving each piece.
        Round(parent, "Bus Body", at, new Vector2(330, 104) * scale, GameUi.Accent, 18 * scale);
        Rect(parent, "Bus Stripe", at + new Vector2(0, 70) * scale, new Vector2(330, 10) * scale, ink);
        for (int i = 0; i < 5; i++)
            Round(parent, "Bus Window " + i, at + new Vector2(16 + i * 56, 14) * scale, new Vector2(46, 36) * scale, glass, 6 * scale);
        Round(parent, "Bus Windscreen", at + new Vector2(298, 14) * scale, new Vector2(24, 46) * scale, glass, 6 * scale);
        Round(parent, "Bus Door", at + new Vector2(250, 56) * scale, new Vector2(36, 44) * scale, glass, 4 * scale);
        Round(parent, "Bus Light", at + new Vector2(318, 80) * scale, new Vector2(10, 10) * scale, new Color(1f, 0.98f, 0.85f), 5 * scale);
        // These are the tyres' centres along the body, hence the 26 (half of 52) taken off below.
        // The tyres hang under the body, making the whole bus 130 units high at scale 1, not 104.
        foreach (float wx in new[] { 58f, 246f })
        {
            var tyre = UIBuilder.Panel(parent, "Bus Tyre " + wx, Anchor.TopLeft, at + new Vector2(wx - 26, 78) * scale, new Vector2(52, 52) * scale, ink, ImageShape.Circle);
            tyre.GetComponent<Image>()!.BlocksPointer = false;
            var hub = UIBuilder.Panel(tyre, "Bus Hub " + wx, Anchor.Center, Vector2.Zero, new Vector2(22, 22) * scale, new Color(0.70f, 0.72f, 0.78f), ImageShape.Circle);
            hub.GetComponent<Image>()!.BlocksPointer = false;
        }
    }

    /// <summary>A big bold title with a shadow.</summary>
    public static Label Title(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        var label = UIBuilder.Label(parent, name, text, anchor, offset, size, fontSize, color);
        label.Bold = true;
        label.ShadowColor = new Color(0, 0, 0, 0.55f);
        return label;
    }

    /// <summary>
    /// A tutorial tip: an amber bubble with a line of advice and an arrow icon pointing at what it speaks of. It never
    /// takes clicks, so the buttons under it still work.
    /// </summary>
    public static SceneObject Tip(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, UIIcon arrow, Vector2 arrowOffset)
    {
        var tip = UIBuilder.Group(parent, name, anchor, offset, size);
        var bubble = UIBuilder.Panel(tip, name + " Bubble", Anchor.Center, Vector2.Zero, size, GameUi.Accent);
        var image = bubble.GetComponent<Image>()!;
        image.BlocksPointer = false;
        image.OutlineColor = GameUi.Ink;
        image.OutlineWidth = 3f;
        // Leaves a margin of 14 units at each side and 6 above and below.
        var label = UIBuilder.Label(bubble, name + " Text", text, Anchor.Center, new Vector2(0, 0), new Vector2(size.X - 28, size.Y - 12), 24f, GameUi.Ink);
        label.Bold = true;
        label.Wrap = true;
        // A child of the tip, not of the bubble: its offset counts from the tip's centre and may
        // lie outside the bubble, while hiding the returned group hides both.
        var icon = UIBuilder.Icon(tip, name + " Arrow", arrow, Anchor.Center, arrowOffset, new Vector2(44, 44), GameUi.Accent);
        icon.GetComponent<Image>()!.BlocksPointer = false;
        return tip;
    }

    /// <summary>A white rounded card that is a button: caption, icon and a line of explanation.</summary>
    public static Button Card(SceneObject parent, string name, string caption, string detail, UIIcon icon, Vector2 anchor, Vector2 offset, Vector2 size,
        Component target, string operation)
    {
        var obj = UIBuilder.Panel(parent, name, anchor, offset, size, CardColor);
        obj.GetComponent<Image>()!.CornerRadius = 22f;
        // The operation is a plain string, so the compiler does not check it against the target.
        var button = obj.AddComponent<Button>().Bind(target, operation);
        // A short card keeps room for two lines of detail under a smaller badge.
        bool compact = size.Y < 300;
        // The tops are stacked down from the card's upper edge. A compact card has its caption at
        // 16 + 80 + 6 = 102 and its detail at 146; a tall one has them at 136 and 184. The detail
        // gets what is left: 260 - 146 - 12 = 102 units on a card 260 high. A compact card must
        // therefore be higher than 158.
        float badgeSize = compact ? 80 : 96, badgeTop = compact ? 16 : 26;
        float captionTop = badgeTop + badgeSize + (compact ? 6 : 14);
        float detailTop = captionTop + (compact ? 44 : 48);
        var badge = UIBuilder.Panel(obj, name + " Badge", Anchor.Top, new Vector2(0, badgeTop), new Vector2(badgeSize, badgeSize), GameUi.Ink, ImageShape.Circle);
        UIBuilder.Icon(badge, name + " Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(badgeSize * 0.58f, badgeSize * 0.58f), GameUi.Accent);
        var title = UIBuilder.Label(obj, name + " Caption", caption, Anchor.Top, new Vector2(0, captionTop), new Vector2(size.X - 24, 44), 34f, GameUi.Ink);
        title.Bold = true;
        var text = UIBuilder.Label(obj, name + " Detail", detail, Anchor.Top, new Vector2(0, detailTop), new Vector2(size.X - 36, size.Y - detailTop - (compact ? 12 : 16)), 22f, CardInk);
        text.Wrap = true;
        text.VerticalAlignment = VerticalAlign.Top;
        return button;
    }

    /// <summary>A plain white button with dark text (its colour is the one a settings mark changes).</summary>
    public static Button Choice(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Component target, string operation)
    {
        var b = UIBuilder.Button(parent, name, caption, anchor, offset, size, target, operation, Color.White, GameUi.Ink, 28f);
        b.SceneObject.GetComponent<Image>()!.CornerRadius = 14f;
        return b;
    }

    public static void Rect(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Color color) =>
        Round(parent, name, topLeft, size, color, 0);

    /// <summary>
    /// A radius of zero selects the plain rectangle, which is how Rect uses it. Pointer blocking is
    /// turned off so that scenery doesn't catch clicks.
    /// </summary>
    private static void Round(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Color color, float radius)
    {
        var obj = UIBuilder.Panel(parent, name, Anchor.TopLeft, topLeft, size, color, radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle);
        var image = obj.GetComponent<Image>()!;
        image.BlocksPointer = false;
        image.CornerRadius = radius;
    }
}
