namespace Busline.Desktop;

/// <summary>No window can be opened (no display, or the window library failed).</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }

    public DisplayUnavailableException() { }

    public DisplayUnavailableException(string message, Exception inner) : base(message, inner) { }
}
