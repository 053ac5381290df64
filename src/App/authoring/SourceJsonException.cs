namespace Versefold.Authoring;

/// <summary>A file that is not valid JSON, with the place the reader stopped.</summary>
public sealed class SourceJsonException(string file, int line, int column, string message) : Exception(message)
{
    public TemplateProblem Problem { get; } = new(file, line, column, message);
}
