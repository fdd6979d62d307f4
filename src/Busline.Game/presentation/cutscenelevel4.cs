namespace Busline.Game.presentation;

/// <summary>Career level 4's opening: shots of 4 s, 3.7 s and 6 s (13.7 s in all), then the bus, the first goal and the controls come up.</summary>
public sealed class cutscenelevel4 : ThreeShotCutscene
{
    public cutscenelevel4() : base(4f, 3.7f, 6f) { }
}
