using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>A level's half of the camera button: it hands the level's two extra views to <see cref="cameraSwitching"/>.</summary>
public sealed class camcollectscript : Component
{
    /// <summary>Becomes the second view.</summary>
    public SceneObject? came1;

    /// <summary>Becomes the third view.</summary>
    public SceneObject? came2;

    protected override void Start()
    {
        cameraSwitching.cameraplayer2 = came1;
        cameraSwitching.cameraplayer3 = came2;
    }
}
