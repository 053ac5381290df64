/*
 * Walks a parsed JSON tree and copies its lines, in array order, into a LyricalData. Read checks
 * the shape from the root down, and Text turns each member into a string. Times are not checked as
 * numbers here; LyricalSync parses them when it needs them.
 */
using System.Text.Json;

namespace Versefold.Lyrics;

/// <summary>
/// The JSON lyrics document: {"_LyricalContent": [{"Lyrics": …, "LyricsTime": …}, …]}. Members
/// with other names are ignored; a missing member leaves its default (no lines, empty text). A
/// time written as a bare number is kept as its text.
/// </summary>
internal static class JsonLyricsReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 64,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static LyricalData Read(string json)
    {
        // Malformed JSON or nesting deeper than 64 throws JsonException, which passes through to
        // LyricsDocument.ParseJson and becomes a LyricsException there.
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new LyricsException("the lyrics document is not a JSON object");
        var data = new LyricalData();
        if (!root.TryGetProperty("_LyricalContent", out var lines) || lines.ValueKind == JsonValueKind.Null)
            return data;
        if (lines.ValueKind != JsonValueKind.Array)
            throw new LyricsException("_LyricalContent is not a list of lines");
        var index = 0;
        foreach (var line in lines.EnumerateArray())
        {
            // TryGetProperty in Text throws InvalidOperationException on anything but an object,
            // so the kind is checked first.
            if (line.ValueKind != JsonValueKind.Object)
                throw new LyricsException($"line {index} of _LyricalContent is not an object");
            data._LyricalContent.Add(new LyricalContent
            {
                Lyrics = Text(line, "Lyrics", index),
                LyricsTime = Text(line, "LyricsTime", index),
            });
            index++;
        }
        return data;
    }

    private static string Text(JsonElement line, string member, int index)
    {
        if (!line.TryGetProperty(member, out var value))
            return "";
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.Null => "",
            _ => throw new LyricsException($"line {index}: {member} is a {value.ValueKind.ToString().ToLowerInvariant()}, not text"),
        };
    }
}
