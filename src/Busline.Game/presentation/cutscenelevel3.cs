using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.presentation;

/// <summary>
/// Career level 3's opening: shots of 5 s, 3 s and 3 s, then the bus, the first goal and the controls come up
/// (11 s in all).
/// </summary>
public sealed class cutscenelevel3 : Component
{
    private static readonly WaitSeconds FirstShot = new(5f);
    private static readonly WaitSeconds SecondShot = new(3f);
    private static readonly WaitSeconds ThirdShot = new(3f);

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

    protected override void Start()
    {
        CutsceneSteps.Begin(Text, controls);
        StartSequence(cutscenedata());
    }

    private IEnumerator cutscenedata()
    {
        CutsceneSteps.Show(full);
        yield return FirstShot;
        CutsceneSteps.SecondShot(full, cam1, cam2);
        yield return SecondShot;
        CutsceneSteps.ThirdShot(cam2, cam3);
        yield return ThirdShot;
        CutsceneSteps.Hide(cam3);
        CutsceneSteps.Show(checkpoint);
        CutsceneSteps.Show(player);
        CutsceneSteps.Hide(up);
        CutsceneSteps.Hide(down);
        CutsceneSteps.Show(controls);
        CutsceneSteps.Hide(Text);
    }
}
