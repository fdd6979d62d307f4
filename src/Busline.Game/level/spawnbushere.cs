using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>The bus's start point: when its level is switched on it puts the bus here, facing its way.</summary>
public sealed class spawnbushere : Component
{
    public SceneObject? UP;
    public SceneObject? down;
    public SceneObject? full;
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
