using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.presentation;

/// <summary>
/// A level's opening shot: for the first 10 s of game time the driving camera and the driving controls stay off
/// while the opening camera flies over the route; then driving begins and the shot and its overlays go.
/// </summary>
public sealed class parkfirstcam : Component, ISkippableIntro
{
    private static readonly WaitSeconds ShotLength = new(10f);

    /// <summary>The opening shot (its camera and what moves it).</summary>
    public SceneObject? startinganimation;
    /// <summary>The vehicle package's driving controls overlay.</summary>
    public SceneObject? drive_canvas;
    /// <summary>The vehicle package's driving camera.</summary>
    public SceneObject? drive_camera;
    public SceneObject? up;
    public SceneObject? down;
    public SceneObject? full;

    public bool Playing { get; private set; }

    protected override void Start()
    {
        drive_canvas?.SetActive(false);
        drive_camera?.SetActive(false);
        Playing = true;
        StartSequence(aftersometime());
    }

    private IEnumerator aftersometime()
    {
        yield return ShotLength;
        BeginDriving();
    }

    public void Skip()
    {
        if (!Playing) return;
        StopAllSequences();
        BeginDriving();
    }

    private void BeginDriving()
    {
        Playing = false;
        drive_canvas?.SetActive(true);
        drive_camera?.SetActive(true);
        startinganimation?.SetActive(false);
        up?.SetActive(false);
        down?.SetActive(false);
        full?.SetActive(false);
    }
}
