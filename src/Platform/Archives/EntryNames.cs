namespace Versefold.Platform.Archives;

/// <summary>
/// What an entry name may look like: relative, '/'-separated, no "." or ".." segments, no
/// backslash, drive or stream colon, or control character. Names are only ever keys inside the
/// archive, but one that could read as a path elsewhere marks an archive as hostile or broken.
/// </summary>
public static class EntryNames
{
    /// <summary>Why <paramref name="name"/> is not acceptable, or null when it is.</summary>
    public static string? Problem(string name, int maxLength)
    {
        if (name.Length == 0)
            return "an empty name";
        if (name.Length > maxLength)
            return $"a name longer than {maxLength} characters";
        if (name[0] == '/')
            return "an absolute path";
        if (name.Contains('\\'))
            return "a backslash";
        if (name.Contains(':'))
            return "a drive or stream colon";
        if (name.Any(char.IsControl))
            return "a control character";
        var segments = name.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            if (segments[i] is "." or "..")
                return $"a '{segments[i]}' segment";
            if (segments[i].Length == 0 && i != segments.Length - 1)
                return "an empty segment";
        }
        return null;
    }

    public static bool IsFolder(string name) => name.EndsWith('/');
}
