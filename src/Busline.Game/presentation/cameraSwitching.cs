using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// The camera button of the driving screen: each press moves on from the driving view to the level's second view,
/// to its third and back to the driving view. With none of the three on, a press does nothing. The view the player
/// chose stays the one view on: when something else switches the driving view back on beside it (a stop giving the
/// bus back), the chosen view is kept and the driving view goes again, so the next press moves on from the view the
/// player sees.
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

    /// <summary>The view the player chose last (1 to 3).</summary>
    private int _chosen = 1;

    protected override void Start() => cameraplayer1 = Scene.FindWithTag(MainCameraTag);

    /// <summary>The camera button.</summary>
    public void onswitchcamerabtnclick()
    {
        if (IsOn(cameraplayer1))
        {
            cameraplayer1!.SetActive(false);
            cameraplayer2?.SetActive(true);
            cameraplayer3?.SetActive(false);
            _chosen = 2;
        }
        else if (IsOn(cameraplayer2))
        {
            cameraplayer1?.SetActive(false);
            cameraplayer2!.SetActive(false);
            cameraplayer3?.SetActive(true);
            _chosen = 3;
        }
        else if (IsOn(cameraplayer3))
        {
            cameraplayer1?.SetActive(true);
            cameraplayer2?.SetActive(false);
            cameraplayer3!.SetActive(false);
            _chosen = 1;
        }
    }

    protected override void LateUpdate()
    {
        // Two views on at once: keep the chosen one (or, if it is not among them, the first that is on).
        var chosen = View(_chosen);
        int on = (IsOn(cameraplayer1) ? 1 : 0) + (IsOn(cameraplayer2) ? 1 : 0) + (IsOn(cameraplayer3) ? 1 : 0);
        if (on < 2) return;
        if (!IsOn(chosen)) chosen = IsOn(cameraplayer1) ? cameraplayer1 : cameraplayer2;
        for (int i = 1; i <= 3; i++)
        {
            var view = View(i);
            if (view != chosen && IsOn(view)) view!.SetActive(false);
        }
    }

    private SceneObject? View(int index) => index switch { 1 => cameraplayer1, 2 => cameraplayer2, _ => cameraplayer3 };

    private static bool IsOn(SceneObject? view) => view != null && !view.IsRemoved && view.ActiveInHierarchy;
}
