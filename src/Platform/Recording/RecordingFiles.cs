namespace Versefold.Platform.Recording;

/// <summary>
/// The files of one recording. Everything is written under other names beside the final one
/// ("NAME.partial", and with audio "NAME.video.partial" and "NAME.audio.partial"); only a
/// complete file is renamed to NAME, so a failure never leaves half a file under it. Each work
/// file is created exclusively before ffmpeg writes it, so two recorders given one name never
/// write into each other's files, and only files this recording created are ever deleted.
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

    private readonly List<string> _created = new();

    /// <summary>
    /// Creates the folder and the work files; refuses to record over an existing file or beside
    /// another recording's work files (the leftovers of one that died are cleared at start, by
    /// <see cref="RecordingLeftovers"/>).
    /// </summary>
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
        foreach (var path in WorkFiles())
        {
            try
            {
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
            }
            catch (IOException e) when (File.Exists(path) || Directory.Exists(path))
            {
                throw new RecordingException($"{path} is being written by another recording", e);
            }
            lock (_created)
                _created.Add(path);
        }
    }

    /// <summary>The complete file takes its final name (never replacing one that appeared meanwhile).</summary>
    public void Publish()
    {
        if (!Storage.ExclusiveMove.TryMove(PartialPath, FinalPath))
            throw new RecordingException($"{FinalPath} appeared while recording; a recording never replaces a file");
        DeleteWorkFiles();
    }

    /// <summary>Deletes the work files this recording created (never another's).</summary>
    public void DeleteWorkFiles()
    {
        string[] created;
        lock (_created)
            created = _created.ToArray();
        foreach (var path in created)
            if (File.Exists(path))
                File.Delete(path);
    }

    private IEnumerable<string> WorkFiles() => new[] { PartialPath, VideoPath, AudioPath }.OfType<string>().Distinct();
}
