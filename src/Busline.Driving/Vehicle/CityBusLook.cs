using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The low-floor city bus: a deep glass band from low down to the roof, two double doors on the kerb side, a tall
/// flat windscreen under the route sign, mirrors hung from the roof's front corners and an air-conditioning pod.
/// </summary>
internal static class CityBusLook
{
    public static void Build(BusLookKit k)
    {
        var m = k.Model;
        var paint = m.BodyColor;
        var stripe = m.StripeColor;
        float w = k.W, front = k.Front, rear = k.Rear;
        const float windowBottom = 1.15f, windowTop = 2.68f;

        k.Sides(windowBottom, paint);
        k.Pair(new Vector3(w / 2 + 0.005f, 0.58f, 0), new Vector3(0.02f, 0.26f, k.L - 0.1f), BusLookKit.Darken(paint, 0.55f)); // skirt
        k.Pair(new Vector3(w / 2 + 0.008f, windowBottom - 0.08f, 0), new Vector3(0.02f, 0.14f, k.L - 0.1f), stripe);
        k.Windows(windowBottom, windowTop, rear + 0.45f, front - 0.1f, BusLookKit.Black, 1.6f);
        k.Span(new Vector3(-w / 2, windowTop, rear), new Vector3(w / 2, k.Top, front), m.RoofColor);
        k.Box(new Vector3(0, k.Top + 0.16f, -1.2f), new Vector3(w * 0.72f, 0.32f, 3.2f), m.RoofColor);
        k.Box(new Vector3(0, k.Top + 0.33f, -1.2f), new Vector3(w * 0.6f, 0.02f, 2.8f), BusLookKit.Trim);

        // The front: a tall windscreen, the mask under it, the route sign, bumper, lamps.
        k.Box(new Vector3(0, 1.85f, front + 0.01f), new Vector3(w - 0.16f, 1.6f, 0.04f), BusLookKit.Glass);
        k.Span(new Vector3(-w / 2, k.Floor, front - 0.05f), new Vector3(w / 2, 1.05f, front + 0.02f), paint);
        k.Box(new Vector3(0, 2.9f, front + 0.01f), new Vector3(w - 0.3f, 0.3f, 0.04f), BusLookKit.Black);
        k.Box(new Vector3(0, 2.9f, front + 0.035f), new Vector3(w - 0.9f, 0.14f, 0.01f), new(1f, 0.62f, 0.1f));
        k.Box(new Vector3(0, 0.55f, front + 0.08f), new Vector3(w + 0.02f, 0.22f, 0.14f), BusLookKit.Black);
        k.Pair(new Vector3(w / 2 - 0.3f, 0.82f, front + 0.03f), new Vector3(0.42f, 0.2f, 0.04f), BusLookKit.Housing);
        k.LampPair(LampGroup.Head, LampGroup.Head, new Vector3(w / 2 - 0.3f, 0.82f, front + 0.05f), new Vector3(0.34f, 0.13f, 0.02f));
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 - 0.3f, 0.99f, front + 0.04f), new Vector3(0.3f, 0.07f, 0.03f));

        // The rear: engine grille, a small window, lamp clusters at the corners.
        k.Span(new Vector3(-w / 2, k.Floor, rear - 0.02f), new Vector3(w / 2, windowTop, rear + 0.05f), paint);
        k.Box(new Vector3(0, 2.2f, rear - 0.03f), new Vector3(w - 0.5f, 0.7f, 0.04f), BusLookKit.Glass);
        k.Box(new Vector3(0, 0.95f, rear - 0.03f), new Vector3(w - 0.9f, 0.55f, 0.04f), BusLookKit.Black);
        k.Box(new Vector3(0, 0.55f, rear - 0.08f), new Vector3(w + 0.02f, 0.22f, 0.14f), BusLookKit.Black);
        RearLamps(k, 0.75f);

        k.Door(4.85f, 1.3f, 2.2f, k.Floor, true, paint);
        k.Door(0.1f, 1.3f, 2.2f, k.Floor, true, paint);
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(w / 2 + 0.02f, 0.9f, m.FrontAxleZ + 1.0f), new Vector3(0.02f, 0.08f, 0.2f));
        k.Mirrors(2.95f, 2.45f, hungFromRoof: true);
        k.Wheels();
    }

    /// <summary>The lamp clusters at the rear corners, from a height upwards: reversing, brake, tail, indicator.</summary>
    public static void RearLamps(BusLookKit k, float from)
    {
        float x = k.W / 2 - 0.2f, z = k.Rear - 0.04f;
        var size = new Vector3(0.26f, 0.16f, 0.03f);
        k.Pair(new Vector3(x, from + 0.33f, z + 0.01f), new Vector3(0.32f, 0.72f, 0.03f), BusLookKit.Housing);
        k.LampPair(LampGroup.Reversing, LampGroup.Reversing, new Vector3(x, from + 0.06f, z), size);
        k.LampPair(LampGroup.Brake, LampGroup.Brake, new Vector3(x, from + 0.24f, z), size);
        k.LampPair(LampGroup.Tail, LampGroup.Tail, new Vector3(x, from + 0.42f, z), size);
        k.LampPair(LampGroup.LeftIndicator, LampGroup.RightIndicator, new Vector3(x, from + 0.6f, z), size);
    }
}
