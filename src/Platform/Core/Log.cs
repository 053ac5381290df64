namespace Versefold.Platform.Core;

/// <summary>The debug log: one line per event, to stderr and optionally to a file.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Lines also go here when set (tests read what was logged).</summary>
    public static Action<string>? Listener { get; set; }

    /// <summary>False silences stderr (the file and the listener still get every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string line)
    {
        lock (Gate)
        {
            if (ToStandardError)
                Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            Listener?.Invoke(line);
        }
    }
}
