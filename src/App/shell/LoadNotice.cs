namespace Versefold.Shell;

/// <summary>
/// The words the app tells the user when a file they chose cannot be loaded, one form for every
/// kind: "This song cannot be played (name.mp3): the reason". The desktop host reads the same form
/// back from the toast to show that row of its panel in its error state.
/// </summary>
public static class LoadNotice
{
    public const string Song = "This song cannot be played";
    public const string Lyrics = "These lyrics cannot be read";
    public const string Photo = "This photo cannot be shown";
    public const string Video = "This video cannot be played";
    public const string Template = "This template cannot be loaded";

    private static readonly string[] Kinds = [Song, Lyrics, Photo, Video, Template];

    public static string Text(string kind, string path, string reason) => $"{kind} ({Path.GetFileName(path)}): {reason}";

    /// <summary>Shows the notice as a toast (and writes it to the log).</summary>
    public static void Tell(string kind, string path, string reason)
    {
        var text = Text(kind, path, reason);
        Platform.Core.Log.Info(text);
        ShowToast.instance?.showToastOnUiThread(text);
    }

    /// <summary>
    /// The reason's first clause ("not valid JSON" of "not valid JSON: 'b' is …"), for a short
    /// line. A template's reason starts with its blueprint's name, which is passed over.
    /// </summary>
    public static string Gist(string kind, string reason)
    {
        if (kind == Template && reason.IndexOf(": ", StringComparison.Ordinal) is var named and > 0)
            reason = reason[(named + 2)..];
        var cut = reason.IndexOfAny([':', '(']);
        return cut > 0 ? reason[..cut].TrimEnd() : reason;
    }

    /// <summary>A notice with the reason cut to its gist; any other text as it stands.</summary>
    public static string Short(string text) =>
        TryRead(text, out var kind, out var file, out var reason) ? Text(kind, file, Gist(kind, reason)) : text;

    /// <summary>The kind, file name and reason of a notice; false for any other text.</summary>
    public static bool TryRead(string text, out string kind, out string file, out string reason)
    {
        (kind, file, reason) = ("", "", "");
        foreach (var k in Kinds)
        {
            if (!text.StartsWith(k + " (", StringComparison.Ordinal))
                continue;
            var close = text.IndexOf("): ", k.Length + 2, StringComparison.Ordinal);
            if (close < 0)
                return false;
            (kind, file, reason) = (k, text[(k.Length + 2)..close], text[(close + 3)..]);
            return true;
        }
        return false;
    }
}
