using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>What every level's cutscene does to its objects: switch them on and off.</summary>
internal static class CutsceneSteps
{
    public static void Show(SceneObject? obj) => obj?.SetActive(true);

    public static void Hide(SceneObject? obj) => obj?.SetActive(false);

    /// <summary>The cutscene's first step: the mission text comes up and the driving controls go.</summary>
    public static void Begin(SceneObject? text, SceneObject? controls)
    {
        Show(text);
        Hide(controls);
    }

    /// <summary>The first shot ends: the title card goes and the view moves from the first camera to the second.</summary>
    public static void SecondShot(SceneObject? full, SceneObject? cam1, SceneObject? cam2)
    {
        Hide(full);
        Hide(cam1);
        Show(cam2);
    }

    /// <summary>The view moves from the second camera to the third.</summary>
    public static void ThirdShot(SceneObject? cam2, SceneObject? cam3)
    {
        Show(cam3);
        Hide(cam2);
    }
}
