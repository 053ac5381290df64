namespace Versefold.Cli;

/// <summary>
/// The export's progress on stderr: a bar redrawn in place on a terminal, or, when stderr goes to
/// a file or a pipe, one line at every tenth and at every change of what is being done.
/// </summary>
public sealed class TerminalProgress
{
    private const int BarWidth = 30;
    private readonly TextWriter _out;
    private readonly bool _inPlace;
    private (int Percent, string Doing) _last = (-1, "");
    private bool _open;

    public TerminalProgress(TextWriter output, bool inPlace)
    {
        _out = output;
        _inPlace = inPlace;
    }

    public static TerminalProgress ForStandardError() => new(Console.Error, !Console.IsErrorRedirected);

    public void Show(int percent, string doing)
    {
        percent = Math.Clamp(percent, 0, 100);
        if ((percent, doing) == _last)
            return;
        var line = Line(percent, doing);
        if (_inPlace)
        {
            _out.Write("\r" + line.PadRight(BarWidth + 48));
            _open = true;
        }
        else if (doing != _last.Doing || percent / 10 != _last.Percent / 10)
            _out.WriteLine(line);
        _last = (percent, doing);
    }

    /// <summary>Ends the bar's line so that what follows starts on its own.</summary>
    public void End()
    {
        if (_open)
            _out.WriteLine();
        _open = false;
    }

    public static string Line(int percent, string doing)
    {
        var filled = percent * BarWidth / 100;
        return $"[{new string('#', filled)}{new string('-', BarWidth - filled)}] {percent,3} % {doing}";
    }
}
