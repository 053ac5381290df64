using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The files named in the host's path field, as a user types or pastes them: one path as it
/// stands (spaces and all), or several, one a line or separated by spaces with quotes around a
/// name that holds spaces, as a file manager or a terminal copies them. "~/" is the home folder
/// and a "file://" address is read as its path.
/// </summary>
public static class TypedPaths
{
    /// <summary>The paths named, in order; a path that names no file is kept as it is, for the caller to report.</summary>
    public static List<string> Split(string text, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        var paths = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var whole = Clean(line.Trim());
            if (whole.Length == 0)
                continue;
            var words = Words(line).Select(Clean).Where(w => w.Length > 0).ToList();
            // Several names only when each is a file: otherwise a name with spaces.
            if (!exists(whole) && words.Count > 1 && words.All(exists))
                paths.AddRange(words);
            else
                paths.Add(whole);
        }
        return paths;
    }

    private static string Clean(string word)
    {
        word = word.Trim().TrimEnd('\r');
        if (word.Length >= 2 && (word[0] == '"' || word[0] == '\'') && word[^1] == word[0])
            word = word[1..^1];
        if (word.StartsWith("file://", StringComparison.OrdinalIgnoreCase) &&
            Uri.TryCreate(word, UriKind.Absolute, out var uri) && uri.IsFile)
            word = uri.LocalPath;
        if (word.StartsWith("~/"))
            word = Path.Combine(HomeFolder.Path, word[2..]);
        return word;
    }

    /// <summary>Space-separated words; a quoted word keeps its spaces and its quotes.</summary>
    private static IEnumerable<string> Words(string line)
    {
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            var start = i;
            if (line[i] is '"' or '\'')
            {
                var end = line.IndexOf(line[i], i + 1);
                i = end < 0 ? line.Length : end + 1;
            }
            else
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                    i++;
            yield return line[start..i];
        }
    }
}
