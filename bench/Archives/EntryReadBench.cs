/*
 * Builds one pack file in the temp folder and times three ways of reading it. Setup writes the
 * manifest, a blueprint, 20 small assets and one big entry, then makes an engine whose registry
 * holds the component kind the blueprint names. The benchmarks open the file anew on each call, so
 * opening it is part of what they measure. Cleanup disposes the engine and deletes the file.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Bench.Archives;

/// <summary>
/// What the archive's checks cost over a bare zip read: one 16 MiB entry (bounded read +
/// checksum) against ZipArchive reading the same entry, and opening plus loading a blueprint
/// that names 20 assets of 256 KiB each.
/// </summary>
[MemoryDiagnoser]
public class EntryReadBench
{
    private string _path = "";
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), "vf-bench.vfpack");
        var random = new Random(1);
        using (var zip = new ZipArchive(File.Create(_path), ZipArchiveMode.Create))
        {
            // In a $$$ raw string only triple braces interpolate, so the JSON's own braces stay
            // literal; i = 3 names assets/3.bin, which the loop below writes.
            var assets = string.Join(",", Enumerable.Range(0, 20).Select(i => $$$"""{"kind": "Bench", "Data": {"asset": "assets/{{{i}}}.bin"}}"""));
            Write(zip, "manifest.json", """{"format": 1, "name": "Bench", "blueprints": [{"name": "Main", "entry": "main.json"}]}"""u8.ToArray());
            Write(zip, "main.json", System.Text.Encoding.UTF8.GetBytes($$$"""{"root": {"components": [{{{assets}}}]}}"""));
            for (var i = 0; i < 20; i++)
                Write(zip, $"assets/{i}.bin", Noise(random, 256 * 1024));
            Write(zip, "big.bin", Noise(random, 16 * 1024 * 1024));
        }
        var kinds = new ComponentRegistry();
        kinds.Register<Bench>();
        _engine = new Engine(kinds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        File.Delete(_path);
    }

    [Benchmark(Baseline = true)]
    public int BareZipRead16MiB()
    {
        using var zip = ZipFile.OpenRead(_path);
        using var s = zip.GetEntry("big.bin")!.Open();
        var buffer = new byte[16 * 1024 * 1024];
        // A deflate stream may return fewer bytes than asked for, so one plain Read could leave
        // the buffer part filled.
        s.ReadExactly(buffer);
        return buffer[^1];
    }

    [Benchmark]
    public int ArchiveRead16MiB()
    {
        using var archive = AssetArchive.Open(_path);
        return archive.Load<byte[]>("big.bin")[^1];
    }

    [Benchmark]
    public int OpenAndLoadBlueprint()
    {
        using var archive = AssetArchive.Open(_path);
        return archive.LoadBlueprint("Main", _engine.Kinds).Roots.Count;
    }

    private static byte[] Noise(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        // Clears bytes 0, 4, 8 and so on, a quarter of the data; the rest stays random.
        for (var i = 0; i < length; i += 4)
            bytes[i] = 0; // some redundancy, so deflate has work to do
        return bytes;
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        // A zip being created allows one open entry at a time, so this stream must be closed
        // before the next call.
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }
}

public sealed class Bench : Component
{
    public byte[]? Data;
}
