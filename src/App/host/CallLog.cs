/*
 * Keeps host calls in a list and, when a path is given, in a text file begun afresh. Add writes
 * both under one lock, so they share one order; Calls copies the list under that lock, so a
 * reader's array stays unchanged as calls arrive.
 */
using System.Text.Json;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>Every host call as one JSON object a line: frame, frame-clock time, name, arguments.</summary>
public sealed class CallLog : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly List<HostCallRecord> _calls = new();

    public CallLog(string? path)
    {
        if (path != null)
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public IReadOnlyList<HostCallRecord> Calls
    {
        get
        {
            lock (_gate)
                return _calls.ToArray();
        }
    }

    public void Add(string call, IReadOnlyList<string> args)
    {
        var engine = Engine.Current;
        // With no engine, frame and time are 0; a time of 1.23456 is kept as 1.2346.
        var record = new HostCallRecord(engine?.FrameCount ?? 0, Math.Round(engine?.UnscaledTime ?? 0, 4), call, args.ToArray());
        lock (_gate)
        {
            _calls.Add(record);
            _writer?.WriteLine(JsonSerializer.Serialize(new { frame = record.Frame, time = record.Time, call = record.Call, args = record.Args }));
        }
    }

    public void Dispose() => _writer?.Dispose();
}

public sealed record HostCallRecord(int Frame, double Time, string Call, string[] Args);
