using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.presentation;

/// <summary>
/// The opening of career levels 2 to 5: a first shot under the title card, two more shots, then the bus, the first
/// goal and the controls come up. Each level's class gives the lengths of its three shots and may switch objects of
/// its own when driving begins.
/// </summary>
public abstract class ThreeShotCutscene : Component, ISkippableIntro
{
    private readonly WaitSeconds _firstShot;
    private readonly WaitSeconds _secondShot;
    private readonly WaitSeconds _thirdShot;

    protected ThreeShotCutscene(float first, float second, float third)
    {
        _firstShot = new WaitSeconds(first);
        _secondShot = new WaitSeconds(second);
        _thirdShot = new WaitSeconds(third);
    }

    /// <summary>The on-screen driving controls, hidden for the length of the cutscene.</summary>
    public SceneObject? controls;
    /// <summary>Top letterbox bar, shown in the scene and hidden at the end.</summary>
    public SceneObject? up;
    /// <summary>Bottom letterbox bar, shown in the scene and hidden at the end.</summary>
    public SceneObject? down;
    /// <summary>The title card over the first shot.</summary>
    public SceneObject? full;
    /// <summary>First camera: on when the level starts, off after the first shot.</summary>
    public SceneObject? cam1;
    public SceneObject? cam2;
    public SceneObject? cam3;

    /// <summary>The level's first goal, switched on when driving begins.</summary>
    public SceneObject? checkpoint;
    /// <summary>The player's bus, switched on when driving begins.</summary>
    public SceneObject? player;
    /// <summary>The mission text: shown at the start, hidden at the end.</summary>
    public SceneObject? Text;

    public bool Playing { get; private set; }

    protected override void Start()
    {
        CutsceneSteps.Begin(Text, controls);
        Playing = true;
        StartSequence(cutscenedata());
    }

    /// <summary>Ends the cutscene at once: every shot's camera goes and driving begins.</summary>
    public void Skip()
    {
        if (!Playing) return;
        StopAllSequences();
        CutsceneSteps.Hide(full);
        CutsceneSteps.Hide(cam1);
        CutsceneSteps.Hide(cam2);
        DrivingBegins();
    }

    private IEnumerator cutscenedata()
    {
        CutsceneSteps.Show(full);
        yield return _firstShot;
        CutsceneSteps.SecondShot(full, cam1, cam2);
        yield return _secondShot;
        CutsceneSteps.ThirdShot(cam2, cam3);
        yield return _thirdShot;
        DrivingBegins();
    }

    private void DrivingBegins()
    {
        Playing = false;
        CutsceneSteps.Hide(cam3);
        CutsceneSteps.Show(checkpoint);
        CutsceneSteps.Show(player);
        CutsceneSteps.Hide(up);
        CutsceneSteps.Hide(down);
        CutsceneSteps.Show(controls);
        CutsceneSteps.Hide(Text);
        OnDrivingBegins();
    }

    /// <summary>The level's own objects switched in the last step, after the mission text goes.</summary>
    protected virtual void OnDrivingBegins() { }
}
