/*
 * Assembles the mountain bus's body from simple blocks, all issued through the kit passed to
 * Build, which returns nothing. Colours, axle positions and the roof pod choice come from the
 * kit's model, and the outer dimensions from the kit itself. Coordinates are the bus's own: x
 * across from the centre line, y up, z growing towards the front. Boxes are given by centre and
 * full size, spans by two opposite corners.
 */
using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The mountain bus: a rugged two-tone body with a mud-dark skirt, a bull bar with spot lamps, a roof rack with
/// luggage and a ladder up the back, a spare wheel, mud flaps and mirrors on long stalks.
/// </summary>
internal static class MountainBusLook
{
    /// <summary>
    /// Nose and tail parts hang off front and rear, but the rack, luggage, pod and door use fixed z
    /// values, so a change of body length does not move them.
    /// </summary>
    public static void Build(BusLookKit k)
    {
        var m = k.Model;
        var paint = m.BodyColor;
        var stripe = m.StripeColor;
        float w = k.W, front = k.Front, rear = k.Rear;
        // These two heights tie the body together: side panels stop at windowBottom, glass fills
        // the gap, and the roof starts at windowTop, which must stay below k.Top.
        const float windowBottom = 1.42f, windowTop = 2.6f;
        var mud = BusLookKit.Darken(paint, 0.4f);

        k.Sides(windowBottom, paint);
        k.Pair(new Vector3(w / 2 + 0.005f, 0.66f, 0), new Vector3(0.02f, 0.42f, k.L - 0.1f), mud);
        k.Pair(new Vector3(w / 2 + 0.008f, windowBottom - 0.14f, 0), new Vector3(0.02f, 0.18f, k.L - 0.1f), stripe);
        k.Windows(windowBottom, windowTop, rear + 0.4f, front - 0.1f, paint, 1.5f);
        k.Span(new Vector3(-w / 2, windowTop, rear), new Vector3(w / 2, k.Top, front), m.RoofColor);

        // The roof rack: rails, cross bars and a load of luggage; the roof pod when the bus has one.
        k.Pair(new Vector3(w / 2 - 0.15f, k.Top + 0.2f, -0.5f), new Vector3(0.05f, 0.05f, 8f), BusLookKit.Black);
        // Bars stand at z -4.3, -2.4, -0.5, 1.4 and 3.3, inside rails that run from -4.5 to 3.5.
        // Their width of w - 0.3 ends on the rails' centre lines.
        for (int i = 0; i < 5; i++) k.Box(new Vector3(0, k.Top + 0.1f, -4.3f + i * 1.9f), new Vector3(w - 0.3f, 0.2f, 0.05f), BusLookKit.Black);
        // Each bag's centre height is about 0.2 plus half its own height, so it rests on the bars:
        // here 0.42 - 0.225 = 0.195 above the roof.
        k.Box(new Vector3(0.4f, k.Top + 0.42f, -2.6f), new Vector3(1.0f, 0.45f, 1.3f), new(0.45f, 0.3f, 0.18f));
        k.Box(new Vector3(-0.5f, k.Top + 0.36f, -1.2f), new Vector3(0.9f, 0.32f, 0.9f), new(0.25f, 0.32f, 0.2f));
        k.Box(new Vector3(0.2f, k.Top + 0.34f, 0.1f), new Vector3(1.4f, 0.3f, 0.8f), new(0.5f, 0.12f, 0.1f));
        // The pod covers z 1.5 to 3.5, clear of the foremost bag, which ends at 0.5.
        if (m.RoofPod) k.Box(new Vector3(0, k.Top + 0.15f, 2.5f), new Vector3(w * 0.6f, 0.3f, 2f), m.RoofColor);

        // The front: flat windscreen, grille, bull bar with two spot lamps.
        k.Box(new Vector3(0, 1.9f, front + 0.01f), new Vector3(w - 0.2f, 1.25f, 0.04f), BusLookKit.Glass);
        k.Span(new Vector3(-w / 2, k.Floor, front - 0.05f), new Vector3(w / 2, 1.3f, front + 0.02f), paint);
        k.Box(new Vector3(0, 0.95f, front + 0.03f), new Vector3(1.2f, 0.4f, 0.03f), BusLookKit.Black);
        k.Box(new Vector3(0, 2.72f, front + 0.01f), new Vector3(w - 0.4f, 0.16f, 0.04f), BusLookKit.Black);
        k.Box(new Vector3(0, 0.62f, front + 0.32f), new Vector3(w - 0.1f, 0.08f, 0.08f), BusLookKit.Chrome);
        k.Box(new Vector3(0, 0.95f, front + 0.32f), new Vector3(w - 0.4f, 0.07f, 0.07f), BusLookKit.Chrome);
        // The brackets reach from front + 0.05 to front + 0.35, far enough to meet the bars
        // centred at front + 0.32.
        k.Pair(new Vector3(w / 2 - 0.3f, 0.8f, front + 0.2f), new Vector3(0.07f, 0.55f, 0.3f), BusLookKit.Chrome);
        k.Pair(new Vector3(0.5f, 0.8f, front + 0.2f), new Vector3(0.07f, 0.45f, 0.3f), BusLookKit.Chrome);
        k.Pair(new Vector3(w / 2 - 0.32f, 0.95f, front + 0.04f), new Vector3(0.36f, 0.26f, 0.04f), BusLookKit.Housing);
        k.LampPair(LampGroup.Head, LampGroup.Head, new Vector3(w / 2 - 0.32f, 0.95f, front + 0.06f), new Vector3(0.26f, 0.18f, 0.02f));
        // Head is passed for both sides, so the spot lamps light with the headlamps.
        k.LampPair(LampGroup.Head, LampGroup.Head, new Vector3(0.5f, 1.08f, front + 0.38f), new Vector3(0.18f, 0.16f, 0.06f));
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 - 0.12f, 1.18f, front + 0.04f), new Vector3(0.14f, 0.08f, 0.03f));

        // The rear: window, ladder to the rack, the spare wheel, lamps.
        k.Span(new Vector3(-w / 2, k.Floor, rear - 0.02f), new Vector3(w / 2, windowTop, rear + 0.05f), paint);
        k.Box(new Vector3(0, 2.1f, rear - 0.03f), new Vector3(w - 0.6f, 0.75f, 0.04f), BusLookKit.Glass);
        k.Pair(new Vector3(0.75f, 2.0f, rear - 0.12f), new Vector3(0.04f, 2.6f, 0.04f), BusLookKit.Black);
        for (int i = 0; i < 6; i++) k.Box(new Vector3(0.6f, 1.3f + i * 0.38f, rear - 0.12f), new Vector3(0.34f, 0.03f, 0.03f), BusLookKit.Black);
        k.Box(new Vector3(-0.45f, 1.0f, rear - 0.16f), new Vector3(0.9f, 0.9f, 0.26f), BusLookKit.Black);
        // The hub's inner face lies at rear - 0.29, exactly on the wheel's outer face; a thicker
        // wheel would swallow it.
        k.Box(new Vector3(-0.45f, 1.0f, rear - 0.3f), new Vector3(0.45f, 0.45f, 0.02f), BusLookKit.Chrome);
        k.Box(new Vector3(0, 0.55f, rear - 0.08f), new Vector3(w + 0.02f, 0.22f, 0.14f), BusLookKit.Black);
        // Shared with the city bus, so a change there alters this tail too.
        CityBusLook.RearLamps(k, 0.7f);

        // Mud flaps behind each wheel.
        k.Pair(new Vector3(m.HalfTrack, 0.5f, m.FrontAxleZ - 0.75f), new Vector3(0.4f, 0.45f, 0.03f), BusLookKit.Black);
        k.Pair(new Vector3(m.HalfTrack, 0.5f, m.RearAxleZ - 0.9f), new Vector3(0.6f, 0.45f, 0.03f), BusLookKit.Black);

        k.Door(4.85f, 1.05f, windowTop - k.Floor - 0.05f, k.Floor, false, paint);
        // At heights 0.96 to 1.04 these sit between the skirt's top (0.87) and the stripe's lower
        // edge (1.19).
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 + 0.02f, 1.0f, m.FrontAxleZ + 1.0f), new Vector3(0.02f, 0.08f, 0.2f));
        k.Mirrors(2.2f, 1.95f, hungFromRoof: false);
        k.Wheels();
    }
}
