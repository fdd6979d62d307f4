namespace Busline.Game.presentation;

/// <summary>A level's opening (cutscene, fly-over, flight along the route) that holds the driving back and can be cut short.</summary>
public interface ISkippableIntro
{
    /// <summary>True while the opening holds the driving back.</summary>
    bool Playing { get; }

    /// <summary>Ends the opening at once, leaving the level as its last step leaves it.</summary>
    void Skip();
}
