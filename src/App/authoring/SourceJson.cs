using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Versefold.Authoring;

/// <summary>
/// A JSON value read from an authored file with the place it starts, so a checker can point at
/// the line and column of what is wrong. Comments and trailing commas are allowed, as the
/// blueprint reader allows them.
/// </summary>
public sealed partial class SourceJson
{
    private SourceJson(JsonTokenType kind, long offset) => (Kind, Offset) = (kind, offset);

    public JsonTokenType Kind { get; }

    /// <summary>Byte offset of the value's first character in the file.</summary>
    public long Offset { get; }

    public string? Text { get; private set; }
    public double? Number { get; private set; }
    public bool IsInteger { get; private set; }
    public List<SourceMember> Members { get; } = [];
    public List<SourceJson> Items { get; } = [];

    public bool IsObject => Kind == JsonTokenType.StartObject;
    public bool IsArray => Kind == JsonTokenType.StartArray;
    public bool IsString => Kind == JsonTokenType.String;
    public bool IsNumber => Kind == JsonTokenType.Number;
    public bool IsBool => Kind is JsonTokenType.True or JsonTokenType.False;
    public bool IsNull => Kind == JsonTokenType.Null;

    public SourceJson? this[string name] => Members.FirstOrDefault(m => m.Name == name)?.Value;

    public string Describe() => Kind switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => $"the text \"{Text}\"",
        JsonTokenType.Number => $"the number {Text}",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        _ => "null",
    };

    /// <summary>Reads <paramref name="bytes"/>; a syntax error comes back as its line, column and reason.</summary>
    public static SourceJson Parse(byte[] bytes, string file)
    {
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        // The reader throws on a file with no token at all (one an editor has just emptied to rewrite it).
        if (bytes.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty)
            throw new SourceJsonException(file, 1, 1, "the file is empty; expected a JSON object");
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 512,
        });
        try
        {
            if (!reader.Read())
                throw new SourceJsonException(file, 1, 1, "the file is empty; expected a JSON object");
            var value = ReadValue(ref reader, start);
            if (reader.Read())
                throw At(file, bytes, reader.TokenStartIndex + start, "expected the end of the file after the top-level value");
            return value;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            var column = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new SourceJsonException(file, line, column, "not valid JSON: " + WithoutPosition(e.Message));
        }
    }

    private static SourceJson ReadValue(ref Utf8JsonReader reader, int shift)
    {
        var value = new SourceJson(reader.TokenType, reader.TokenStartIndex + shift);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    var at = reader.TokenStartIndex + shift;
                    reader.Read();
                    value.Members.Add(new SourceMember(name, at, ReadValue(ref reader, shift)));
                }
                break;
            case JsonTokenType.StartArray:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    value.Items.Add(ReadValue(ref reader, shift));
                break;
            case JsonTokenType.String:
                value.Text = reader.GetString();
                break;
            case JsonTokenType.Number:
                value.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                value.Number = reader.GetDouble();
                value.IsInteger = reader.TryGetInt64(out _);
                break;
        }
        return value;
    }

    /// <summary>A problem at a byte offset of <paramref name="bytes"/>, as line and column (both from 1).</summary>
    public static SourceJsonException At(string file, byte[] bytes, long offset, string message)
    {
        var (line, column) = Position(bytes, offset);
        return new SourceJsonException(file, line, column, message);
    }

    public static (int Line, int Column) Position(byte[] bytes, long offset)
    {
        var end = (int)Math.Clamp(offset, 0, bytes.Length);
        var lineStart = 0;
        var line = 1;
        for (var i = 0; i < end; i++)
            if (bytes[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        // Columns count characters, not bytes, so a line with accents still points at the right place.
        var column = Encoding.UTF8.GetCharCount(bytes, lineStart, end - lineStart) + 1;
        return (line, column);
    }

    private static string WithoutPosition(string message) => PositionSuffix().Replace(message, "").Trim();

    [GeneratedRegex(@"\s*(Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex PositionSuffix();
}
