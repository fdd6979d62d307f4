using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.passengers;

/// <summary>
/// What every stop does to the bus and to itself: hold the bus dead and give it back, switch its own trigger off
/// and hide its four ground markers, so that each stop serves once per level run.
/// </summary>
internal static class StopSteps
{
    /// <summary>Tag of the player's bus.</summary>
    public const string Player = "Player";

    /// <summary>Number of marker children a stop hides on entry (children after them stay as they are).</summary>
    public const int MarkerCount = 4;

    /// <summary>Freezes every position and rotation axis of the bus's rigid body: the bus stops dead.</summary>
    public static void Freeze(SceneObject? bus) => bus?.GetComponent<RigidBody>()?.FreezeAll();

    /// <summary>Clears every frozen axis of the bus, whatever was frozen before the stop.</summary>
    public static void Release(SceneObject? bus) => bus?.GetComponent<RigidBody>()?.Release();

    /// <summary>Switches the stop's own box collider off, so driving in again does nothing.</summary>
    public static void SwitchOffCollider(SceneObject stop)
    {
        var collider = stop.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>Switches off the mesh renderers of children 0 to 3, in that order.</summary>
    public static void HideMarkers(SceneObject stop)
    {
        for (int i = 0; i < MarkerCount && i < stop.ChildCount; i++)
        {
            var renderer = stop.GetChild(i).GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
        }
    }

    public static void Show(SceneObject? obj) => obj?.SetActive(true);

    public static void Hide(SceneObject? obj) => obj?.SetActive(false);
}
