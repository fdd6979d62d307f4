using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// The camera button of the driving screen: each press moves on from the driving view to the level's second view,
/// to its third and back to the driving view. With none of the three on, a press does nothing.
/// </summary>
public sealed class cameraSwitching : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The driving view: the object tagged "MainCamera" when this starts.</summary>
    public SceneObject? cameraplayer1;

    /// <summary>Second view; the level's <see cref="camcollectscript"/> sets it.</summary>
    public static SceneObject? cameraplayer2;

    /// <summary>Third view; the level's <see cref="camcollectscript"/> sets it.</summary>
    public static SceneObject? cameraplayer3;

    protected override void Start() => cameraplayer1 = Scene.FindWithTag(MainCameraTag);

    /// <summary>The camera button.</summary>
    public void onswitchcamerabtnclick()
    {
        if (IsOn(cameraplayer1))
        {
            cameraplayer1!.SetActive(false);
            cameraplayer2?.SetActive(true);
            cameraplayer3?.SetActive(false);
        }
        else if (IsOn(cameraplayer2))
        {
            cameraplayer1?.SetActive(false);
            cameraplayer2!.SetActive(false);
            cameraplayer3?.SetActive(true);
        }
        else if (IsOn(cameraplayer3))
        {
            cameraplayer1?.SetActive(true);
            cameraplayer2?.SetActive(false);
            cameraplayer3!.SetActive(false);
        }
    }

    private static bool IsOn(SceneObject? view) => view != null && !view.IsRemoved && view.ActiveInHierarchy;
}
