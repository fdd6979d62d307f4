namespace Busline.Engine.Physics;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity, forces and contacts; writes its pose back to its object.</summary>
    Dynamic,

    /// <summary>Moved by the game (through its transform or a velocity); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; follows its transform when the game moves it.</summary>
    Static,
}
