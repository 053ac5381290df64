using BenchmarkDotNet.Attributes;
using Versefold.Platform.Graphics;

namespace Versefold.Bench;

/// <summary>
/// What a user video costs the frame thread besides decoding, per presented 1080 × 1920 frame:
/// the copy into the surfaces' texture and the frosted backdrop's soft copy, beside a bare
/// copy of the same bytes (the floor of any hand-over).
/// </summary>
[MemoryDiagnoser]
public class VideoHandOverBench
{
    private const int Width = 1080, Height = 1920;
    private readonly byte[] _frame = new byte[Width * Height * 4];
    private readonly byte[] _into = new byte[Width * Height * 4];
    private readonly Texture2D _texture = new(Width, Height);
    private readonly SoftCopy _soft = new();

    [GlobalSetup]
    public void Setup() => new Random(3).NextBytes(_frame);

    [Benchmark(Baseline = true)]
    public void CopyFrameBytes() => _frame.AsSpan().CopyTo(_into);

    [Benchmark]
    public void FillSurfaceTexture() => _texture.SetPixels(_frame);

    [Benchmark]
    public Texture2D SoftBackdrop()
    {
        _texture.Apply();
        return _soft.Of(_texture, 12);
    }
}
