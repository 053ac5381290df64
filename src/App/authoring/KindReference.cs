using System.Text;
using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// The component kinds a blueprint may create and the fields each takes, written from the kind
/// registry and the fields' declared types, so the authoring guide cannot fall behind the code.
/// </summary>
public static class KindReference
{
    public const string Begin = "<!-- kinds: begin (written by `versefold kinds`; do not edit by hand) -->";
    public const string End = "<!-- kinds: end -->";

    public static string Markdown(ComponentRegistry kinds)
    {
        // Asset fields are described by whether a file can fill them.
        StandardAssetDecoders.Register();
        var text = new StringBuilder();
        var records = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var group in kinds.Kinds.Select(k => (Kind: k, Type: kinds.TypeOf(k)!))
                     .GroupBy(k => Area(k.Type)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            text.Append($"### {group.Key}\n\n");
            foreach (var (kind, type) in group.OrderBy(k => k.Kind, StringComparer.Ordinal))
            {
                var fields = FieldShapes.Settable(type);
                text.Append($"- **{kind}**" + (fields.Count == 0 ? " (no fields)\n" : "\n"));
                foreach (var (name, fieldType) in fields)
                {
                    text.Append($"  - `{name}`: {FieldShapes.Describe(fieldType, kinds)}\n");
                    Collect(fieldType, records);
                }
            }
            text.Append('\n');
        }
        text.Append("### Records\n\nNested objects some fields take, `{\"FIELD\": VALUE, …}`:\n\n");
        foreach (var (name, type) in records)
        {
            text.Append($"- **{name}**\n");
            foreach (var (field, fieldType) in FieldShapes.Settable(type))
                text.Append($"  - `{field}`: {FieldShapes.Describe(fieldType, kinds)}\n");
        }
        return text.ToString();
    }

    /// <summary><paramref name="document"/> with the text between the markers replaced by <paramref name="reference"/>.</summary>
    public static string Replace(string document, string reference)
    {
        var start = document.IndexOf(Begin, StringComparison.Ordinal);
        var end = document.IndexOf(End, StringComparison.Ordinal);
        if (start < 0 || end < start)
            throw new FormatException($"the document has no \"{Begin}\" … \"{End}\" section");
        return document[..(start + Begin.Length)] + "\n\n" + reference + document[end..];
    }

    private static void Collect(Type fieldType, SortedDictionary<string, Type> records)
    {
        if (FieldShapes.RecordOf(fieldType) is not { } record || !records.TryAdd(record.Name, record))
            return;
        foreach (var (_, inner) in FieldShapes.Settable(record))
            Collect(inner, records);
    }

    /// <summary>"Versefold.Platform.UI.Effects" → "Platform: UI.Effects"; the system's own kinds by their folder.</summary>
    private static string Area(Type type)
    {
        var ns = type.Namespace ?? "";
        return ns.StartsWith("Versefold.Platform.", StringComparison.Ordinal) ? "Platform: " + ns["Versefold.Platform.".Length..]
            : ns.StartsWith("Versefold.", StringComparison.Ordinal) ? ns["Versefold.".Length..]
            : ns;
    }
}
