using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// Career level 1's opening: a title shot of 3.5 s, a second shot of 3 s and a third of 4 s; then the stand-in
/// of the cutscene goes and the bus, the first goal and the controls come up (10.5 s in all).
/// </summary>
public sealed class cutscenelevel1 : ThreeShotCutscene
{
    /// <summary>What belongs to the cutscene only (the stand-in bus); hidden at its end.</summary>
    public SceneObject? sbcut;

    public cutscenelevel1() : base(3.5f, 3f, 4f) { }

    protected override void OnDrivingBegins() => CutsceneSteps.Hide(sbcut);
}
