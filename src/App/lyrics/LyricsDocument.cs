using System.Text;
using System.Text.Json;
using Versefold.Platform.Storage;

namespace Versefold.Lyrics;

/// <summary>
/// Reads a lyrics file into a <see cref="LyricalData"/>. The JSON document is the native form;
/// LRC and SRT files are recognised by their content (not their extension) and converted into
/// the same document, see <see cref="CueConverter"/>.
/// </summary>
public static class LyricsDocument
{
    /// <summary>Lyrics files are small; anything larger is refused before it is read.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Reads and parses the file; throws <see cref="LyricsException"/> when it cannot.</summary>
    public static LyricalData Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LyricsException($"cannot read lyrics file '{path}': {e.Message}", e);
        }
        try
        {
            return Parse(Decode(bytes));
        }
        catch (LyricsException e)
        {
            throw new LyricsException($"lyrics file '{path}': {e.Message}", e);
        }
    }

    /// <summary>Parses JSON, LRC or SRT text; a leading byte-order mark is allowed.</summary>
    public static LyricalData Parse(string text)
    {
        text = text.TrimStart('\uFEFF');
        if (string.IsNullOrWhiteSpace(text))
            throw new LyricsException("the file is empty");
        if (text.TrimStart().StartsWith('{'))
            return ParseJson(text);
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        if (SrtReader.Recognises(lines))
            return SrtReader.Read(lines);
        if (LrcReader.Recognises(lines))
            return LrcReader.Read(lines);
        if (LrcReader.HasTags(lines))
            throw new LyricsException("LRC without a single timed line: each line of words starts with its time, as [mm:ss.xx]");
        throw new LyricsException("not a lyrics document: neither JSON, LRC nor SRT");
    }

    private static LyricalData ParseJson(string text)
    {
        try
        {
            return JsonLyricsReader.Read(text);
        }
        catch (JsonException e)
        {
            throw new LyricsException($"not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Text that is not UTF-8 was saved in a Western code page: read as Windows-1252, which is
    /// Latin-1 but for 0x80–0x9F, where Latin-1 has invisible controls and Windows-1252 the
    /// apostrophes, quotes, dashes and ellipsis lyrics are full of.
    /// </summary>
    private static readonly Encoding Western = CodePagesEncodingProvider.Instance.GetEncoding(1252)!;

    /// <summary>UTF-8 unless a byte-order mark says UTF-16; bytes that are not UTF-8 read as Windows-1252.</summary>
    private static string Decode(byte[] bytes)
    {
        if (bytes is [0xFF, 0xFE, ..])
            return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes is [0xFE, 0xFF, ..])
            return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Western.GetString(bytes);
        }
    }
}
