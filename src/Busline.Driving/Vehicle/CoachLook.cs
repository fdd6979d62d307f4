/*
 * Assembles the express coach in one pass of calls on the kit it is handed, keeping no state of
 * its own. Width, length and the end positions come from the kit and the paint from its model, but
 * many heights are fixed numbers that do not follow them. +X is the driver's left and +Z the
 * front. The rear lamp clusters are shared with the city bus, so a change there shows on both.
 */
using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The express coach: a high floor over luggage bays, a long band of tinted windows, a raked windscreen, one door at
/// the front, chrome trim and wide lamp clusters.
/// </summary>
internal static class CoachLook
{
    public static void Build(BusLookKit k)
    {
        var m = k.Model;
        var paint = m.BodyColor;
        var stripe = m.StripeColor;
        float w = k.W, front = k.Front, rear = k.Rear;
        // Side panels, stripes, glass band, roof, rear panel and door height follow these two; the
        // windscreen, grille and lamps have heights of their own.
        const float windowBottom = 1.62f, windowTop = 2.88f;
        var tint = new Engine.Rendering.Color(0.07f, 0.09f, 0.12f);

        k.Sides(windowBottom, paint);
        k.Pair(new Vector3(w / 2 + 0.008f, windowBottom - 0.12f, -0.3f), new Vector3(0.02f, 0.1f, k.L - 1.2f), stripe);
        // Both stripes are centred behind the middle: the upper stops 0.9 short of half the length
        // ahead and this one 1.7, against 0.3 and 0.5 behind, so they step back from the nose.
        k.Pair(new Vector3(w / 2 + 0.008f, windowBottom - 0.27f, -0.6f), new Vector3(0.02f, 0.05f, k.L - 2.2f), stripe);
        k.Pair(new Vector3(w / 2 + 0.006f, 0.62f, 0), new Vector3(0.02f, 0.06f, k.L - 0.2f), BusLookKit.Chrome);
        // The luggage bays' doors between the axles.
        for (int i = 0; i < 3; i++)
            k.Pair(new Vector3(w / 2 + 0.007f, 0.95f, -1.55f + i * 1.4f), new Vector3(0.015f, 0.62f, 0.03f), BusLookKit.Darken(paint, 0.6f));
        k.Windows(windowBottom, windowTop, rear + 0.35f, front - 0.75f, BusLookKit.Black, 1.9f, tint);
        k.Span(new Vector3(-w / 2, windowTop, rear), new Vector3(w / 2, k.Top - 0.08f, front - 0.3f), m.RoofColor);
        k.Span(new Vector3(-w / 2 + 0.12f, k.Top - 0.08f, rear + 0.1f), new Vector3(w / 2 - 0.12f, k.Top, front - 0.5f), m.RoofColor);

        // The front: a windscreen leaning back over a chrome grille; the cab's corner pillars.
        k.Box(new Vector3(0, 2.15f, front - 0.12f), new Vector3(w - 0.12f, 1.9f, 0.05f), BusLookKit.Glass, pitchDegrees: -8f);
        k.Span(new Vector3(-w / 2, 1.15f, front - 0.4f), new Vector3(w / 2, k.Top - 0.05f, front - 0.15f), BusLookKit.Interior);
        k.Box(new Vector3(0.55f, 1.55f, front - 0.55f), new Vector3(0.5f, 0.08f, 0.5f), BusLookKit.Black); // the driver's wheel
        k.Span(new Vector3(-w / 2, k.Floor, front - 0.05f), new Vector3(w / 2, 1.2f, front + 0.02f), paint);
        k.Box(new Vector3(0, 0.92f, front + 0.03f), new Vector3(w - 0.9f, 0.3f, 0.03f), BusLookKit.Chrome);
        k.Box(new Vector3(0, 0.55f, front + 0.07f), new Vector3(w + 0.02f, 0.25f, 0.12f), BusLookKit.Trim);
        k.Pair(new Vector3(w / 2 - 0.32f, 0.85f, front + 0.03f), new Vector3(0.55f, 0.2f, 0.04f), BusLookKit.Housing);
        k.LampPair(LampGroup.Head, LampGroup.Head, new Vector3(w / 2 - 0.36f, 0.85f, front + 0.05f), new Vector3(0.4f, 0.12f, 0.02f));
        // Each side has its own group because the indicators blink separately; the lamp starts
        // 0.01 outside the headlamp's edge and still fits the housing.
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 - 0.1f, 0.85f, front + 0.05f), new Vector3(0.1f, 0.12f, 0.02f));
        k.Box(new Vector3(0, k.Top - 0.12f, front - 0.33f), new Vector3(w - 0.6f, 0.16f, 0.03f), new(1f, 0.62f, 0.1f));

        // The rear: a panel with the line's colours, engine grille, tall lamp clusters.
        k.Span(new Vector3(-w / 2, k.Floor, rear - 0.02f), new Vector3(w / 2, windowTop, rear + 0.05f), paint);
        k.Box(new Vector3(0, 2.25f, rear - 0.03f), new Vector3(w - 0.4f, 0.2f, 0.03f), stripe);
        k.Box(new Vector3(0, 1.05f, rear - 0.03f), new Vector3(w - 1f, 0.5f, 0.03f), BusLookKit.Black);
        k.Box(new Vector3(0, 0.55f, rear - 0.07f), new Vector3(w + 0.02f, 0.25f, 0.12f), BusLookKit.Trim);
        // From 0.85 the lamps sit at 0.91 (reversing) up to 1.45 (indicator), clear of the
        // bumper's top at 0.675.
        CityBusLook.RearLamps(k, 0.85f);

        // Subtracting the floor keeps the door's top at 2.83, just under the window band's top,
        // whatever the floor height.
        k.Door(front - 1.0f, 0.95f, windowTop - k.Floor - 0.05f, k.Floor, false, paint);
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 + 0.02f, 1.0f, m.FrontAxleZ + 1.1f), new Vector3(0.02f, 0.08f, 0.22f));
        k.Mirrors(2.95f, 2.4f, hungFromRoof: true);
        k.Wheels();
    }
}
