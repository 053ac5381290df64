using AudioSynchronizer;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.Scenes;
using Versefold.Tests.Platform.Audio;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.App.AudioSync.VisualCheck;

/// <summary>
/// Plays a one-kick click track through the check scene (effects-check.json) on the 1/60 s step,
/// renders every frame with the scene's camera at 540 × 960, and keeps the frames around the
/// first beat. Writes them, and a strip of them, to visual-check/ in the test output folder.
/// </summary>
public sealed class EffectsCheckRun : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const int Columns = 4;
    public const int Rows = 4;
    public const int CellWidth = Width / Columns;
    public const int CellHeight = Height / Rows;
    public const double KickAt = 0.5;

    /// <summary>Frames kept, counted from the frame the first beat fired in.</summary>
    public static readonly int[] Offsets = [-1, 0, 1, 2, 3, 5, 8, 12];

    private readonly EffectRig _rig = new(seed: 7);
    private readonly RenderTexture _target = new(Width, Height) { Name = "effects check" };
    private readonly string _folder = Directory.CreateTempSubdirectory("vf-check-").FullName;

    public EffectsCheckRun()
    {
        GraphicsWindow.Require();
        _rig.Engine.HasGraphics = true;
        var json = File.ReadAllText(Path.Combine(SourceFolder(), "effects-check.json"));
        var root = BlueprintReader.Parse(json, _rig.Engine.Kinds, "effects-check").Instantiate();
        var camera = root.FindChild("Camera")!.GetComponent<Camera>()!;
        camera.TargetTexture = _target;
        var sampler = root.FindChild("Sampler")!;
        var source = sampler.GetComponent<AudioSource>()!;
        source.clip = AudioDecoder.Decode(ClickTrack(), AudioClipRequest.DefaultTimeout);
        var probe = sampler.AddComponent<BeatProbe>();
        source.Play();
        Frames = Run(camera, probe);
        Save();
    }

    /// <summary>RGBA rows, top-down, of each kept frame in the order of <see cref="Offsets"/>.</summary>
    public IReadOnlyList<byte[]> Frames { get; }

    public int BeatFrame { get; private set; }

    public static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "visual-check");

    /// <summary>The kept frames of one cell side by side: that effect kind around the beat.</summary>
    public byte[] CellStrip(int column, int row)
    {
        var strip = new byte[CellWidth * Offsets.Length * CellHeight * 4];
        var stripStride = CellWidth * Offsets.Length * 4;
        for (var f = 0; f < Frames.Count; f++)
            for (var y = 0; y < CellHeight; y++)
                Frames[f].AsSpan(((row * CellHeight + y) * Width + column * CellWidth) * 4, CellWidth * 4)
                    .CopyTo(strip.AsSpan(y * stripStride + f * CellWidth * 4));
        return strip;
    }

    private List<byte[]> Run(Camera camera, BeatProbe probe)
    {
        var rendered = new List<byte[]>();
        var maxFrames = (int)(KickAt * 60) + 60;
        while (rendered.Count < maxFrames && (probe.FirstBeat == 0 || rendered.Count < probe.FirstBeat + Offsets[^1]))
        {
            _rig.Frames();
            camera.Render();
            rendered.Add(_target.ReadPixels());
        }
        if (probe.FirstBeat == 0)
            throw new InvalidOperationException("the click track made no beat");
        BeatFrame = probe.FirstBeat;
        // Frame n (counted from 1) is rendered[n - 1].
        return Offsets.Select(o => rendered[BeatFrame - 1 + o]).ToList();
    }

    private void Save()
    {
        Directory.CreateDirectory(OutputFolder);
        var stride = Width * 4;
        var strip = new byte[stride * Offsets.Length * Height];
        for (var f = 0; f < Frames.Count; f++)
        {
            PngEncoder.Save(Path.Combine(OutputFolder, $"frame{Offsets[f]:+0;-0}.png"), Width, Height, Frames[f]);
            for (var y = 0; y < Height; y++)
                Frames[f].AsSpan(y * stride, stride).CopyTo(strip.AsSpan((y * Offsets.Length + f) * stride));
        }
        PngEncoder.Save(Path.Combine(OutputFolder, "strip.png"), Width * Offsets.Length, Height, strip);
    }

    /// <summary>One kick drum hit at <see cref="KickAt"/> seconds in a second and a half of silence, as a WAV file.</summary>
    private string ClickTrack()
    {
        var clip = TestSignals.Clip("click", 1.5, t =>
        {
            var k = t - KickAt;
            return k < 0 ? 0 : 0.7 * Math.Sin(2 * Math.PI * (45 * k + 3.15 * (1 - Math.Exp(-k / 0.03)))) * Math.Exp(-k / 0.12);
        });
        var path = Path.Combine(_folder, "click.wav");
        TestSignals.WriteWav(clip, path);
        return path;
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    public void Dispose()
    {
        _target.Dispose();
        _rig.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Notes the frame of the first beat the effects see.</summary>
    private sealed class BeatProbe : SoundSyncer
    {
        public int FirstBeat;

        public override void OnBeat()
        {
            base.OnBeat();
            if (FirstBeat == 0)
                FirstBeat = Time.FrameCount;
        }
    }
}
