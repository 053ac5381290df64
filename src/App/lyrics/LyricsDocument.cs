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

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// UTF-8 unless a byte-order mark says UTF-16; bytes that are not UTF-8 read as Windows-1252.
    /// A UTF-8 file cut short inside its last character (a copy or download that stopped) is
    /// still UTF-8, without that character: read as Windows-1252, every other line would garble.
    /// </summary>
    private static string Decode(byte[] bytes)
    {
        if (bytes is [0xFF, 0xFE, ..])
            return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes is [0xFE, 0xFF, ..])
            return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
        try
        {
            return StrictUtf8.GetString(bytes, 0, WithoutCutCharacter(bytes));
        }
        catch (DecoderFallbackException)
        {
            return Western.GetString(bytes);
        }
    }

    /// <summary>
    /// The length of the bytes without a UTF-8 lead byte at the end that lacks some of its
    /// continuation bytes, when the bytes before it hold other characters beyond ASCII (a
    /// Windows-1252 file whose one such character is its last byte keeps it).
    /// </summary>
    private static int WithoutCutCharacter(byte[] bytes)
    {
        for (var i = bytes.Length - 1; i >= Math.Max(0, bytes.Length - 3); i--)
        {
            var b = bytes[i];
            if (b < 0x80)
                break;
            if (b >= 0xC0)
            {
                var needed = b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : 2;
                var cut = bytes.Length - i < needed && bytes.AsSpan(0, i).IndexOfAnyInRange((byte)0x80, (byte)0xFF) >= 0;
                return cut ? i : bytes.Length;
            }
        }
        return bytes.Length;
    }
}
