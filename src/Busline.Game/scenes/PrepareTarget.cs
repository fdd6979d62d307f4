using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>
/// Starts building the scene the Loading wait leads to in the background (where the host allows it), and the
/// world renderer uploads its meshes during the wait, so the change at its end takes a frame like any other.
/// </summary>
public sealed class PrepareTarget : Component
{
    protected override void Start()
    {
        var target = LoadingScr.TargetScene(LoadingScr.loadinteger);
        if (target != null) Context.Director.PrepareScene(target);
    }
}
