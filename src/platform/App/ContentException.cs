namespace TressRun.Platform;

/// <summary>Shipped content (a layout, a data asset) is invalid; the message names the file and the field.</summary>
public sealed class ContentException(string message) : Exception(message)
{
    /// <summary>The exit code of a start that such content stopped.</summary>
    public const int ExitCode = 3;
}
