using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.presentation;

/// <summary>
/// Career level 1's opening: a title shot of 3.5 s, a second shot of 3 s and a third of 4 s; then the stand-in
/// of the cutscene goes and the bus, the first goal and the controls come up (10.5 s in all).
/// </summary>
public sealed class cutscenelevel1 : Component, ISkippableIntro
{
    private static readonly WaitSeconds FirstShot = new(3.5f);
    private static readonly WaitSeconds SecondShot = new(3f);
    private static readonly WaitSeconds ThirdShot = new(4f);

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
    /// <summary>What belongs to the cutscene only (the stand-in bus); hidden at its end.</summary>
    public SceneObject? sbcut;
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
        yield return FirstShot;
        CutsceneSteps.SecondShot(full, cam1, cam2);
        yield return SecondShot;
        CutsceneSteps.ThirdShot(cam2, cam3);
        yield return ThirdShot;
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
        CutsceneSteps.Hide(sbcut);
        CutsceneSteps.Show(controls);
        CutsceneSteps.Hide(Text);
    }
}
