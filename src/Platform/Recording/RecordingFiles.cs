namespace Versefold.Platform.Recording;

/// <summary>
/// The files of one recording. Everything is written under other names beside the final one
/// ("NAME.partial", and with audio "NAME.video.partial" and "NAME.audio.partial"); only a
/// complete file is renamed to NAME, so a failure never leaves half a file under it.
/// </summary>
internal sealed class RecordingFiles
{
    public RecordingFiles(string folder, string fileName, bool separateAudio)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"\"{fileName}\" is not a plain file name");
        Folder = Path.GetFullPath(folder);
        FinalPath = Path.Combine(Folder, fileName);
        PartialPath = FinalPath + ".partial";
        VideoPath = separateAudio ? FinalPath + ".video.partial" : PartialPath;
        AudioPath = separateAudio ? FinalPath + ".audio.partial" : null;
    }

    public string Folder { get; }
    public string FinalPath { get; }
    public string PartialPath { get; }

    /// <summary>Where the video encoder writes: the partial file itself when there is no audio to add.</summary>
    public string VideoPath { get; }

    public string? AudioPath { get; }

    /// <summary>Creates the folder; refuses to record over an existing file; clears leftovers of a crash.</summary>
    public void Prepare()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"the recordings folder {Folder} could not be created: {e.Message}", e);
        }
        if (File.Exists(FinalPath) || Directory.Exists(FinalPath))
            throw new RecordingException($"{FinalPath} already exists; a recording never replaces a file");
        DeleteWorkFiles();
    }

    /// <summary>The complete file takes its final name (never replacing one that appeared meanwhile).</summary>
    public void Publish()
    {
        File.Move(PartialPath, FinalPath, overwrite: false);
        DeleteWorkFiles();
    }

    public void DeleteWorkFiles()
    {
        foreach (var path in new[] { PartialPath, VideoPath, AudioPath })
            if (path != null && File.Exists(path))
                File.Delete(path);
    }
}
