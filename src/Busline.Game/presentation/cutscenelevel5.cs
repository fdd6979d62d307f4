using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// Career level 5's opening: shots of 4 s, 3 s and 6 s showing the army convoy; then the bus, the first goal and
/// the controls come up, the convoy goes and `check` comes on (13 s in all).
/// </summary>
public sealed class cutscenelevel5 : ThreeShotCutscene
{
    /// <summary>Switched on when driving begins, in the step that hides the convoy.</summary>
    public SceneObject? check;
    /// <summary>The army convoy the cutscene shows; hidden at its end.</summary>
    public SceneObject? armyconvoy;

    public cutscenelevel5() : base(4f, 3f, 6f) { }

    protected override void OnDrivingBegins()
    {
        CutsceneSteps.Hide(armyconvoy);
        CutsceneSteps.Show(check);
    }
}
