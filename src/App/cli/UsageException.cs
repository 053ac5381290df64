namespace Versefold.Cli;

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message, bool pointsToHelp = true) : base(message) => PointsToHelp = pointsToHelp;

    /// <summary>The command's help can mend it (an option), rather than the file it names.</summary>
    public bool PointsToHelp { get; }
}
