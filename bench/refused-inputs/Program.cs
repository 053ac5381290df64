using System.Diagnostics;
using Versefold.Lyrics;
using Versefold.Platform.Audio;
using Versefold.Platform.Graphics;
using Versefold.Platform.Storage;

// One hostile input read the way the app reads it, in this process alone, so that its peak
// resident memory (printed by the run script with /usr/bin/time) is that input's cost.
// usage: RefusedInputs CASE FILE
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: RefusedInputs song|photo|lyrics|settings FILE");
    return 2;
}
var (kind, file) = (args[0], args[1]);
var watch = Stopwatch.StartNew();
string outcome;
try
{
    outcome = kind switch
    {
        "song" => $"decoded {AudioDecoder.Decode(file, TimeSpan.FromMinutes(5)).length:0} s",
        "photo" => DecodedPhoto(file),
        "lyrics" => $"read {LyricsDocument.Load(file)._LyricalContent.Count} lines",
        "settings" => $"read {new KeyValueStore(file).GetInt("x")}",
        _ => throw new ArgumentException(kind),
    };
}
catch (Exception e) when (e is AudioDecodeException or InvalidDataException or LyricsException or IOException)
{
    outcome = "refused: " + e.Message;
}
Console.WriteLine($"{kind}: {outcome} in {watch.ElapsedMilliseconds} ms; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
return 0;

static string DecodedPhoto(string file)
{
    var image = ImageDecoder.DecodePhoto(RegularFile.ReadAllBytes(file, ImageDecoder.MaxFileBytes));
    return $"decoded to {image.Width} × {image.Height}";
}
