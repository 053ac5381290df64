using System.Buffers.Binary;
using System.Text;

namespace Versefold.Platform.Audio;

/// <summary>
/// Catches cut-off files that the decoder would play as shorter, valid ones: a WAV whose data
/// chunk is smaller than its header says, and an Ogg stream (Vorbis, Opus, FLAC) whose last page
/// is incomplete or does not end the stream. Other containers are judged by the decoder.
/// </summary>
internal static class ContainerCheck
{
    /// <summary>Null when nothing is wrong, else the reason.</summary>
    public static string? FindTruncation(string path)
    {
        using var file = Storage.RegularFile.OpenRead(path, AudioDecoder.MaxFileBytes);
        var head = new byte[12];
        if (file.Read(head) < 12)
            return null;
        if (Tag(head, 0) == "RIFF" && Tag(head, 8) == "WAVE")
            return CheckWave(file);
        if (Tag(head, 0) == "OggS")
            return CheckOgg(file);
        return null;
    }

    private static string Tag(ReadOnlySpan<byte> b, int at) => Encoding.ASCII.GetString(b.Slice(at, 4));

    private static string? CheckWave(FileStream file)
    {
        var header = new byte[8];
        for (long at = 12; at + 8 <= file.Length;)
        {
            file.Position = at;
            file.ReadExactly(header);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4));
            if (Tag(header, 0) == "data")
            {
                // 0 and 0xFFFFFFFF mark a stream written without knowing its length.
                if (size != 0 && size != uint.MaxValue && at + 8 + size > file.Length)
                    return $"the file is cut off ({file.Length - at - 8} of {size} bytes of sound)";
                return null;
            }
            at += 8 + size + (size & 1);
        }
        return "the file is cut off (no sound data)";
    }

    private static string? CheckOgg(FileStream file)
    {
        var header = new byte[27];
        var lacing = new byte[255];
        byte lastFlags = 0;
        for (long at = 0; at < file.Length;)
        {
            file.Position = at;
            var read = file.Read(header);
            if (read < 4 || Tag(header, 0) != "OggS")
                break; // anything after the last page is not ours to judge
            if (read < header.Length)
                return "the file is cut off (an incomplete page)";
            var segments = header[26];
            if (file.Read(lacing, 0, segments) < segments)
                return "the file is cut off (an incomplete page)";
            long body = 0;
            for (var i = 0; i < segments; i++)
                body += lacing[i];
            at += header.Length + segments + body;
            if (at > file.Length)
                return "the file is cut off (an incomplete page)";
            lastFlags = header[5];
        }
        return (lastFlags & 0x04) != 0 ? null : "the file is cut off (the stream never ends)";
    }
}
