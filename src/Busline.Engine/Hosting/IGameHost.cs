using Busline.Engine.Core;

namespace Busline.Engine.Hosting;

/// <summary>What every host (the desktop window, the headless host) gives the game.</summary>
public interface IGameHost : IDisposable
{
    GameContext Context { get; }

    /// <summary>Runs one frame.</summary>
    void RunFrame();
}
