namespace Busline.Game.presentation;

/// <summary>Career level 3's opening: shots of 5 s, 3 s and 3 s (11 s in all), then the bus, the first goal and the controls come up.</summary>
public sealed class cutscenelevel3 : ThreeShotCutscene
{
    public cutscenelevel3() : base(5f, 3f, 3f) { }
}
