using System.Text.Json;

namespace Versefold.Templates;

/// <summary>
/// A multiple-image project as the host sends it: a JSON object whose members are all optional
/// texts (a missing or null member reads as empty); members with other names are ignored.
/// </summary>
public sealed class MultipleImageDataCollector
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    /// <summary>Photo paths joined by "?".</summary>
    public string Images = "";
    public string Song = "";
    public string Lyrics = "";
    public string TemplatePath = "";
    public string PrefabName = "";

    /// <summary>
    /// Reads the message; null for the JSON literal null (no record). Throws
    /// <see cref="FormatException"/> for text that is not a JSON object of texts.
    /// </summary>
    public static MultipleImageDataCollector? Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
                return null;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"a {Kind(root)} is not a project object");
            return new MultipleImageDataCollector
            {
                Images = Text(root, nameof(Images)),
                Song = Text(root, nameof(Song)),
                Lyrics = Text(root, nameof(Lyrics)),
                TemplatePath = Text(root, nameof(TemplatePath)),
                PrefabName = Text(root, nameof(PrefabName)),
            };
        }
    }

    private static string Text(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var value))
            return "";
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Null => "",
            _ => throw new FormatException($"{member} is a {Kind(value)}, not text"),
        };
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();
}
