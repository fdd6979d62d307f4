/*
 * Validates a bus roster and converts it into driving models. Check walks the buses in order and
 * reports problems through the ContentCheck it is given instead of throwing, so one pass can list
 * the faults of several buses. The result is all or nothing: a single fault, even one counted on
 * that ContentCheck before the call, makes it null.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Rendering;

namespace Busline.Game.world.data;

/// <summary>Checks the bus roster and turns it into the buses the game drives.</summary>
public static class BusCheck
{
    public static IReadOnlyList<BusModel>? Check(BusRosterData roster, ContentCheck c)
    {
        if (roster.Buses.Count < 1) { c.Fault("buses", "needs at least one bus"); return null; }
        if (roster.Buses.Count > 12) { c.Fault("buses", "the ring holds at most 12 buses"); return null; }
        // Purchase keys of the paid buses seen so far, compared by exact case: "Bus2" and "bus2"
        // are different keys.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var models = new List<BusModel>();
        for (int i = 0; i < roster.Buses.Count; i++)
        {
            var b = roster.Buses[i];
            string f = $"buses[{i}]";
            c.Text(f + ".name", b.Name, 24);
            c.Text(f + ".tagline", b.Tagline, 70);
            if (i == 0)
            {
                if (b.Price != 0) c.Fault(f + ".price", "the first bus is the free one: its price must be 0");
                if (b.PurchaseKey.Length != 0) c.Fault(f + ".purchaseKey", "the free bus is not bought: leave it empty");
            }
            else
            {
                c.Range(f + ".price", b.Price, 1, 10_000_000);
                // Text runs first, so a blank or overlong key gives one fault and does not enter
                // the set; Add returns false on a repeat.
                if (c.Text(f + ".purchaseKey", b.PurchaseKey, 40) && !keys.Add(b.PurchaseKey))
                    c.Fault(f + ".purchaseKey", $"\"{b.PurchaseKey}\" is used by an earlier bus");
            }
            c.OneOf(f + ".look", b.Look, ContentNames.BusLooks);
            c.Range(f + ".mass", b.Mass, 2000, 40000);
            c.Range(f + ".maxDriveForce", b.MaxDriveForce, 5000, 200000);
            c.Range(f + ".maxPower", b.MaxPower, 20000, 1000000);
            c.Range(f + ".topSpeedKmh", b.TopSpeedKmh, 20, 200);
            c.Range(f + ".grip", b.Grip, 0.3f, 2f);
            c.Range(f + ".brakeDeceleration", b.BrakeDeceleration, 1, 15);
            c.Range(f + ".steerLateralAcceleration", b.SteerLateralAcceleration, 1, 12);
            // The single & runs all three checks even after one fails, so each bad colour gets its
            // own fault.
            bool colours = c.Numbers(f + ".bodyColor", b.BodyColor, 3, 0, 1)
                & c.Numbers(f + ".stripeColor", b.StripeColor, 3, 0, 1)
                & c.Numbers(f + ".roofColor", b.RoofColor, 3, 0, 1);
            // After a fault no more models are built, as the list would be dropped, but later
            // buses are still checked. Past here each colour has exactly three numbers, which
            // Colour needs.
            if (c.Count > 0 || !colours) continue;
            models.Add(new BusModel
            {
                Number = i + 1,
                Name = b.Name,
                Look = b.Look,
                Mass = b.Mass,
                MaxDriveForce = b.MaxDriveForce,
                MaxPower = b.MaxPower,
                TopSpeedKmh = b.TopSpeedKmh,
                Grip = b.Grip,
                BrakeDeceleration = b.BrakeDeceleration,
                SteerLateralAcceleration = b.SteerLateralAcceleration,
                BodyColor = Colour(b.BodyColor),
                StripeColor = Colour(b.StripeColor),
                RoofColor = Colour(b.RoofColor),
                RoofPod = b.RoofPod,
            });
        }
        return c.Count == 0 ? models : null;
    }

    private static Color Colour(float[] c) => new(c[0], c[1], c[2]);
}
