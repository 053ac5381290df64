using Raylib_cs;
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Interop;
using Versefold.Platform.Recording;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The desktop's frame-capture class "com/root/bridge/Capturing": its objects read each texture
/// they are given back from the GPU and record the frames, one every 1/frame-rate seconds of the
/// file, to an MP4 through <see cref="Mp4Recorder"/> at the path given at start. The bit rate
/// comes in kilobits per second. With no GPU (headless) every frame is black.
/// </summary>
public sealed class CapturingClass : INativeClass, INativeMembers
{
    private static readonly HashSet<(string, string, bool)> Members =
    [
        ("<init>", "(Landroid/content/Context;II)V", false),
        ("initCapturing", "(IIII)V", false),
        ("startCapturing", "(Ljava/lang/String;)V", false),
        ("captureFrame", "(I)V", false),
        ("stopCapturing", "()V", false),
        ("getDirectoryDCIM", "()Ljava/lang/String;", true),
    ];

    public bool HasMethod(string name, string signature, bool isStatic) => Members.Contains((name, signature, isStatic));

    /// <summary>The objects made so far, newest last.</summary>
    public List<CapturingObject> Made { get; } = new();

    public object? CallStatic(string method, object?[] args) => method switch
    {
        "getDirectoryDCIM" => PicturesFolder(),
        _ => throw new NativeException($"Capturing has no static '{method}'"),
    };

    public object? GetStatic(string field) => throw new NativeException($"Capturing has no field '{field}'");

    public NativeObject Construct(object?[] args)
    {
        if (args is not [NativeObject, int, int])
            throw new NativeException("Capturing(context, width, height) takes the activity and two ints");
        var made = new CapturingObject();
        Made.Add(made);
        return made;
    }

    private static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : Path.Combine(HomeFolder.Path, "Pictures");
    }

    /// <summary>One capture: initCapturing, startCapturing, captureFrame…, stopCapturing.</summary>
    public sealed class CapturingObject : NativeObject
    {
        private RecorderSettings? _settings;
        private Mp4Recorder? _recorder;

        public override string ClassName => "Capturing";

        public int FramesCaptured { get; private set; }

        /// <summary>The file being written, or null before the start.</summary>
        public Mp4Recorder? Recorder => _recorder;

        public override object? Call(string method, params object?[] args)
        {
            switch (method, args)
            {
                case ("initCapturing", [int w, int h, int fps, int kbps]):
                    _settings = new RecorderSettings(w, h, fps, BitRate: Math.Max(1, kbps) * 1000);
                    return null;
                case ("startCapturing", [string path]):
                    Start(path);
                    return null;
                case ("captureFrame", [int texture]):
                    Frame((uint)texture);
                    return null;
                case ("stopCapturing", []):
                    _recorder?.FinishAsync();
                    return null;
                default:
                    return base.Call(method, args);
            }
        }

        private void Start(string path)
        {
            if (_settings == null)
                throw new NativeException("startCapturing before initCapturing");
            var full = Path.GetFullPath(path);
            _recorder?.Dispose();
            _recorder = new Mp4Recorder(_settings, Path.GetFileName(full), result =>
                Log.Info(result.Succeeded ? "capture saved: " + result.Path : "capture failed: " + result.Error),
                folder: Path.GetDirectoryName(full));
            FramesCaptured = 0;
        }

        /// <summary>Each capture is the next frame of the file, whatever time it was taken at.</summary>
        private unsafe void Frame(uint texture)
        {
            if (_recorder is not { IsRecording: true } recorder || !recorder.TryRentFrame(out var frame))
                return;
            var s = recorder.Settings;
            if (GraphicsDevice.IsAvailable && texture != 0)
            {
                Rlgl.DrawRenderBatchActive();
                var data = (byte*)Rlgl.ReadTexturePixels(texture, s.Width, s.Height, PixelFormat.UncompressedR8G8B8A8);
                new ReadOnlySpan<byte>(data, s.FrameBytes).CopyTo(frame);
                Raylib.MemFree(data);
            }
            else
                Array.Clear(frame);
            recorder.CommitRentedFrame(frame, bottomUp: true, FramesCaptured / (double)s.FrameRate);
            FramesCaptured++;
        }
    }
}
