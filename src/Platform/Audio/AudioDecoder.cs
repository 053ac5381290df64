using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Versefold.Platform.Audio;

/// <summary>
/// Decodes any sound file ffmpeg reads (mp3, m4a/aac, ogg, opus, flac, wav, the audio of a
/// video, …) into a clip at the mixer's format. Blocking: call it off the frame thread.
/// The path reaches ffmpeg as one argument, "file:" + absolute path, so it can never read as an
/// option or a protocol. A file that is missing, empty, unreadable, cut off, without an audio stream or
/// longer than <see cref="MaxSeconds"/> fails with an <see cref="AudioDecodeException"/>.
/// </summary>
public static partial class AudioDecoder
{
    public const long MaxFileBytes = 2L << 30;
    public const int MaxSeconds = 30 * 60;

    private const int ChunkFloats = 1 << 18;
    private const int FrameBytes = AudioMixer.Channels * sizeof(float);

    /// <summary>The ffmpeg to run: $VERSEFOLD_FFMPEG, else "ffmpeg" on PATH.</summary>
    public static string FfmpegPath { get; set; } =
        Environment.GetEnvironmentVariable("VERSEFOLD_FFMPEG") is { Length: > 0 } p ? p : "ffmpeg";

    public static AudioClip Decode(string path, TimeSpan timeout, CancellationToken cancel = default) =>
        Ahead.Take(path, cancel) ?? DecodeNow(path, timeout, cancel);

    private static AudioClip DecodeNow(string path, TimeSpan timeout, CancellationToken cancel = default)
    {
        var (full, name) = Checked(path);
        var log = new DecoderLog(full);
        var data = DecodeChecked(full, name, log, timeout, cancel);
        var decoded = data.Length / (double)(AudioMixer.SampleRate * AudioMixer.Channels);
        if (log.DeclaredSeconds is { } declared && decoded < declared - Math.Max(0.25, declared * 0.02))
            throw new AudioDecodeException(
                $"{name}: the file is cut off ({decoded:0.0} of {declared:0.0} seconds decoded)");
        return new AudioClip(Path.GetFileNameWithoutExtension(full), data);
    }

    /// <summary>The file's full path and name once it is known to be a whole, regular file; else why not.</summary>
    private static (string Full, string Name) Checked(string path)
    {
        if (path.Length == 0 || path.Contains('\0'))
            throw new AudioDecodeException($"'{path.Replace("\0", "")}': not a usable file path");
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        CheckFile(full, name);
        try
        {
            if (ContainerCheck.FindTruncation(full) is { } cut)
                throw new AudioDecodeException($"{name}: {cut}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException($"{name}: {e.Message}");
        }
        return (full, name);
    }

    /// <summary>The decoded samples within the time bound (the first <paramref name="seconds"/> only, when given); never empty.</summary>
    private static float[] DecodeChecked(string full, string name, DecoderLog log, TimeSpan timeout, CancellationToken cancel,
        double? seconds = null)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        var data = RunFfmpeg(full, name, log, limit.Token, cancel, timeout, seconds);
        if (data.Length == 0)
            throw new AudioDecodeException($"{name}: no sound could be decoded");
        return data;
    }

    private static string Failed(int code, string? said) =>
        said == null ? $"ffmpeg failed with code {code}" : $"ffmpeg failed (exit code {code}): {said}";

    private static void CheckFile(string full, string name)
    {
        if (Directory.Exists(full))
            throw new AudioDecodeException($"{name}: is a folder, not a sound file");
        if (!File.Exists(full))
            throw new AudioDecodeException($"{name}: no such file ({full})");
        long length;
        try
        {
            // Devices and pipes are never handed to the decoder: ffmpeg would wait on them, or read for ever.
            length = Storage.RegularFile.Check(full);
        }
        catch (Storage.FileRefusedException e)
        {
            throw new AudioDecodeException($"{name}: {e.Why}, not a sound file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException($"{name}: {e.Message}");
        }
        if (length == 0)
            throw new AudioDecodeException($"{name}: the file is empty");
        if (length > MaxFileBytes)
            throw new AudioDecodeException($"{name}: larger than {MaxFileBytes >> 30} GiB");
    }

    private static float[] RunFfmpeg(string full, string name, DecoderLog log,
                                     CancellationToken limit, CancellationToken cancel, TimeSpan timeout, double? firstSeconds = null)
    {
        using var process = new Process { StartInfo = StartInfo(full, firstSeconds) };
        process.ErrorDataReceived += (_, e) => log.Add(e.Data);
        try
        {
            process.Start();
        }
        catch (Win32Exception)
        {
            throw new AudioDecodeException(
                $"ffmpeg was not found ('{FfmpegPath}'): install ffmpeg or set VERSEFOLD_FFMPEG");
        }
        process.BeginErrorReadLine();
        using var kill = limit.Register(() => Kill(process));
        float[] data;
        try
        {
            // The container's length is known from its header before any sound is decoded: a song
            // too long is refused then, not after the whole of it has been read into memory.
            data = ReadAll(process.StandardOutput.BaseStream, () => Kill(process), () => log.Lasts(MaxSeconds));
        }
        finally
        {
            process.WaitForExit();
        }
        if (cancel.IsCancellationRequested)
            throw new OperationCanceledException(cancel);
        if (limit.IsCancellationRequested)
            throw new AudioDecodeException($"{name}: decoding took longer than {timeout.TotalSeconds:0.#} seconds");
        if (log.Lasts(MaxSeconds) || data.Length >= (long)MaxSeconds * AudioMixer.SampleRate * AudioMixer.Channels)
            throw new AudioDecodeException($"{name}: longer than {MaxSeconds / 60} minutes{log.LengthText}");
        if (process.ExitCode != 0)
            throw new AudioDecodeException($"{name}: {log.Reason ?? Failed(process.ExitCode, log.LastLine)}");
        return data;
    }

    /// <param name="firstSeconds">decode only this much from the start (null: all of it)</param>
    private static ProcessStartInfo StartInfo(string full, double? firstSeconds)
    {
        var start = new ProcessStartInfo(FfmpegPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-nostdin", "-nostats", "-loglevel", "level+info",
                     "-i", "file:" + full, "-map", "0:a:0", "-vn", "-sn", "-dn",
                     "-f", "f32le", "-ac", "2", "-ar", AudioMixer.SampleRate.ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(a);
        if (firstSeconds is { } seconds)
        {
            start.ArgumentList.Add("-t");
            start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        }
        start.ArgumentList.Add("pipe:1");
        return start;
    }

    /// <summary>Reads float frames until the end of the stream or the length cap.</summary>
    private static float[] ReadAll(Stream stdout, Action stop, Func<bool> tooLong)
    {
        var chunks = new List<float[]>();
        var cap = (long)MaxSeconds * AudioMixer.SampleRate * FrameBytes;
        long total = 0;
        var chunk = new float[ChunkFloats];
        var filled = 0;
        while (total < cap)
        {
            var bytes = MemoryMarshal.AsBytes(chunk.AsSpan());
            var n = stdout.Read(bytes[filled..]);
            if (n == 0)
                break;
            filled += n;
            total += n;
            if (filled == bytes.Length)
            {
                if (tooLong())
                {
                    stop();
                    return [];
                }
                chunks.Add(chunk);
                chunk = new float[ChunkFloats];
                filled = 0;
            }
        }
        if (total >= cap)
            stop();
        chunks.Add(chunk);
        var frames = Math.Min(total, cap) / FrameBytes;
        var data = new float[frames * AudioMixer.Channels];
        var copied = 0;
        foreach (var c in chunks)
        {
            var n = Math.Min(c.Length, data.Length - copied);
            Array.Copy(c, 0, data, copied, n);
            copied += n;
        }
        return data;
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    /// <summary>What ffmpeg says on stderr that matters: the declared length and the last error.</summary>
    private sealed partial class DecoderLog
    {
        private readonly object _gate = new();
        private readonly string _inputPrefix;
        private double? _declared;
        private bool _estimated;
        private string? _firstError;
        private string? _inputError;
        // An ffmpeg that fails in its own way (a broken build, a missing library) says why on its last line.
        private string? _lastLine;

        /// <summary>The last thing ffmpeg said, whatever its level.</summary>
        public string? LastLine
        {
            get { lock (_gate) return _lastLine; }
        }

        public DecoderLog(string full) => _inputPrefix = "file:" + full + ": ";

        /// <summary>The container's own length, unless ffmpeg only guessed it from the bit rate.</summary>
        public double? DeclaredSeconds
        {
            get { lock (_gate) return _estimated ? null : _declared; }
        }

        /// <summary>
        /// The header gives more than <paramref name="seconds"/>; a length ffmpeg only estimated
        /// from the bit rate must be a tenth over before it counts.
        /// </summary>
        public bool Lasts(double seconds)
        {
            lock (_gate)
                return _declared is { } d && d > (_estimated ? seconds * 1.1 : seconds + 1);
        }

        /// <summary>" (it lasts H:MM:SS)" when the header gave a length, else nothing.</summary>
        public string LengthText
        {
            get
            {
                lock (_gate)
                    return _declared is { } d ? $" (it lasts {TimeSpan.FromSeconds(Math.Floor(d)).ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)})" : "";
            }
        }

        /// <summary>Why the input could not be opened, with the first detail ffmpeg gave.</summary>
        public string? Reason
        {
            get
            {
                lock (_gate)
                {
                    if (_inputError == null)
                        return _firstError;
                    return _firstError == null ? $"not a sound file: {_inputError}" : $"not a sound file: {_inputError} ({_firstError})";
                }
            }
        }

        public void Add(string? line)
        {
            if (line == null)
                return;
            lock (_gate)
            {
                if (line.Trim() is { Length: > 0 } said)
                    _lastLine = said.Length > 300 ? said[..300] : said;
                if (line.Contains("Estimating duration from bitrate", StringComparison.Ordinal))
                    _estimated = true;
                else if (_declared == null && DurationPattern().Match(line) is { Success: true } d)
                    _declared = int.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture) * 3600
                                + int.Parse(d.Groups[2].Value, CultureInfo.InvariantCulture) * 60
                                + double.Parse(d.Groups[3].Value, CultureInfo.InvariantCulture);
                else if (line.Contains("[error]", StringComparison.Ordinal) || line.Contains("[fatal]", StringComparison.Ordinal))
                    Note(line);
            }
        }

        private void Note(string line)
        {
            if (line.Contains("matches no streams", StringComparison.Ordinal))
            {
                _firstError = "the file has no audio stream";
                return;
            }
            var text = ContextPattern().Replace(line, "");
            if (text.StartsWith(_inputPrefix, StringComparison.Ordinal))
                _inputError ??= text[_inputPrefix.Length..];
            else if (text.Length > 0)
                _firstError ??= text;
        }

        [GeneratedRegex(@"Duration: (\d+):(\d\d):(\d\d(?:\.\d+)?)")]
        private static partial Regex DurationPattern();

        [GeneratedRegex(@"^(\[[^\]]*@ 0x[0-9a-f]+\] )?\[(error|fatal)\] ")]
        private static partial Regex ContextPattern();
    }
}
