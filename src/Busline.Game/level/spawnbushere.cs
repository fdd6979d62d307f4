using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>
/// The bus's start point: when the level root that holds it is switched on, it puts the bus here (position, then
/// rotation, its motion untouched) and switches off the three opening-shot objects.
/// </summary>
public sealed class spawnbushere : Component
{
    public SceneObject? UP;
    public SceneObject? down;
    public SceneObject? full;

    /// <summary>The bus, found when the start point starts.</summary>
    public SceneObject? BUS;

    protected override void Start()
    {
        BUS = Scene.FindWithTag("Player");
        UP?.SetActive(false);
        down?.SetActive(false);
        full?.SetActive(false);
        if (BUS == null) return;
        BUS.Transform.Position = Transform.Position;
        BUS.Transform.Rotation = Transform.Rotation;
    }
}
