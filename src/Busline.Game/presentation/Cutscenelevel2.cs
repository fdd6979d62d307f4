namespace Busline.Game.presentation;

/// <summary>Career level 2's opening: shots of 7.5 s, 3.5 s and 5 s (16 s in all), then the bus, the first goal and the controls come up.</summary>
public sealed class Cutscenelevel2 : ThreeShotCutscene
{
    public Cutscenelevel2() : base(7.5f, 3.5f, 5f) { }
}
