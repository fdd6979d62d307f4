namespace Busline.Driving.Traffic;

/// <summary>What holds a traffic car back, if anything.</summary>
public enum TrafficWait
{
    /// <summary>Free to drive at its cruising speed (or the speed of the turn ahead).</summary>
    None,
    /// <summary>Keeping its distance to another traffic car.</summary>
    Car,
    /// <summary>Keeping its distance to the player's bus, or giving way to it.</summary>
    Player,
    /// <summary>Stopping at a red or amber light.</summary>
    Light,
    /// <summary>Stopping at a stop line because the bus is in or heading into the junction.</summary>
    JunctionHeld,
    /// <summary>Standing after being hit.</summary>
    Hit,
    /// <summary>At the end of a lane that leads nowhere.</summary>
    LaneEnd,
    /// <summary>Reversing to make room: for the bus at its nose, or for a car ahead that backs away from the bus.</summary>
    BackingAway,
}
