using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Versefold.Shell;

namespace Versefold.Export;

/// <summary>
/// The seed of an export's random draws, taken from what makes the project: its template, song,
/// lyrics, pictures or video and tuning. One project exports the same frames every time (and
/// parallel recorders of one export agree), while another project gets other draws (the
/// watermark's corner, particles, beat colours).
/// </summary>
public static class ProjectSeed
{
    public static int Of(ExportController session)
    {
        var text = new StringBuilder();
        void Add(object? part) => text.Append(Convert.ToString(part, CultureInfo.InvariantCulture)).Append('\n');
        Add(session._LyricsStyleAssetBundle?.FilePath);
        Add(session._LyricsStyle?.Name);
        Add(session._CurrentSingleMultipleTransaction?.Name);
        Add(session.AudioPath);
        Add(session._UserImage?.Texture.Name);
        foreach (var image in session._UserImages)
            Add(image?.Texture.Name);
        Add(session.IsSelectedVideo ? session.OriginalVidePath : "");
        Add(session.videoStartTime);
        Add(session.videoEndTime);
        Add(session.Beats);
        Add(session.Smoothness);
        foreach (var line in session._CurrentLyricalData?._LyricalContent ?? [])
            Add(line?.Lyrics);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return BitConverter.ToInt32(hash, 0);
    }
}
