namespace Busline.Engine.Platform;

/// <summary>Starts a program with exactly one argument, never through a shell.</summary>
public interface IProgramLauncher
{
    /// <summary>Starts the program; throws when it cannot be started.</summary>
    void Launch(string program, string argument);

    /// <summary>Called once a frame: reports programs that have ended in failure since the last call (may be empty).</summary>
    void Poll(DiagnosticLog log) { }
}
