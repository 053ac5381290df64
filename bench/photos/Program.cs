using System.Diagnostics;
using Versefold.Cli;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Shell;

// dotnet run -c Release --project bench/photos [-- --width 7728 --height 5152]
// The longest frame of the preview while a big photo loads (its decode runs on a worker), beside
// what one frame would stall for if the same photo were decoded on the frame thread.
var width = Arg("--width", 7728);
var height = Arg("--height", 5152);
var folder = Directory.CreateTempSubdirectory("vf-bench-photo-").FullName;
var photo = Path.Combine(folder, "big.jpg");
var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg")
{
    ArgumentList = { "-loglevel", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}", "-frames:v", "1", "-q:v", "3", "file:" + photo },
})!;
ffmpeg.WaitForExit();
if (ffmpeg.ExitCode != 0)
    return 1;
Console.WriteLine($"photo: {width} x {height} JPEG, {new FileInfo(photo).Length / 1e6:0.0} MB");

Log.ToStandardError = false;
using (var session = new AppSession(new AppOptions { Headless = true }))
{
    session.Boot("PreviewScreen");
    session.Engine.Step(1f / 60f);
    session.Engine.Host.Send("SelectImage", "ReceiveSelectedSingleImagePath", photo);
    var total = Stopwatch.StartNew();
    var longest = 0.0;
    var frames = 0;
    while (ExportController.instance!._UserImage == null && total.Elapsed < TimeSpan.FromSeconds(60))
    {
        var frame = Stopwatch.StartNew();
        session.Engine.Step(1f / 60f);
        longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
        frames++;
        // Paced like the window's frames, so the worker decodes while the loop runs.
        Thread.Sleep(Math.Max(0, 16 - (int)frame.ElapsedMilliseconds));
    }
    var shown = ExportController.instance!._UserImage;
    Console.WriteLine($"photo shown after: {total.Elapsed.TotalSeconds:0.00} s ({frames} frames), as a {shown?.Texture.Width} x {shown?.Texture.Height} sprite");
    Console.WriteLine($"longest frame while loading (decode on a worker): {longest:0.0} ms");
}

var bytes = File.ReadAllBytes(photo);
var onFrameThread = Stopwatch.StartNew();
new Texture2D(128, 128).LoadImage(bytes);
Console.WriteLine($"the same decode on the frame thread (one frame's stall): {onFrameThread.Elapsed.TotalMilliseconds:0.0} ms");
Directory.Delete(folder, true);
return 0;

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}
