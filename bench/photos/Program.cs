using System.Diagnostics;
using Versefold.Bench.Photos;
using Versefold.Platform.Graphics;

// One measurement per process, so each peak is its own: ./run starts this once per case.
//   photo FILE NAME    ImageDecoder.DecodePhoto (what the app calls)
//   whole FILE NAME    ImageDecoder.Decode: the managed decoder at full size, no shrinking
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: PhotoBench photo|whole FILE NAME");
    return 2;
}
var bytes = File.ReadAllBytes(args[1]);
var name = args[2];
using var memory = new MemorySampler();
var clock = Stopwatch.StartNew();
var image = args[0] == "photo" ? ImageDecoder.DecodePhoto(bytes) : ImageDecoder.Decode(bytes);
var ms = clock.Elapsed.TotalMilliseconds;
memory.Stop();
Console.WriteLine($"{name}-size: {image.Width}x{image.Height}");
Console.WriteLine($"{name}-decode-ms: {ms:0}");
Console.WriteLine($"{name}-peak-managed-mb: {memory.PeakManagedMb}");
Console.WriteLine($"{name}-peak-working-set-mb: {MemorySampler.SelfPeakMb}");
Console.WriteLine($"{name}-peak-ffmpeg-mb: {memory.PeakChildMb}");
GC.KeepAlive(image);
return 0;
