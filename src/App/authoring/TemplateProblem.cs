namespace Versefold.Authoring;

/// <summary>One thing wrong in a template folder: the file, the line and column (from 1), and what was expected there.</summary>
public sealed record TemplateProblem(string File, int Line, int Column, string Message)
{
    /// <summary>The form compilers use, which editors and terminals turn into links: FILE:LINE:COLUMN: message.</summary>
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
