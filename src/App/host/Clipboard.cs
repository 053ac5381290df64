/*
 * Takes text the app puts on the clipboard through the phone's class names and passes it to a
 * desktop program. The app gets the service name from ContextClass and a ClipData from
 * ClipDataClass, then passes the clip to setPrimaryClip. That call stores the text first and then
 * tries the desktop copy, so Text holds it even when the copy fails.
 */
using System.Diagnostics;
using Versefold.Platform.Core;
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>
/// The clipboard service ("setPrimaryClip"): keeps the last text and hands it to the desktop's
/// clipboard tool when one is installed (xclip or wl-copy).
/// </summary>
public sealed class Clipboard : NativeObject
{
    public string Text { get; private set; } = "";
    public override string ClassName => "ClipboardManager";

    public override object? Call(string method, params object?[] args)
    {
        if (method != "setPrimaryClip" || args is not [ClipData clip])
            return base.Call(method, args);
        Text = clip.Text;
        CopyToDesktop(clip.Text);
        return null;
    }

    private static void CopyToDesktop(string text)
    {
        // The order sets the preference: wl-copy wins when both are installed. With neither, the
        // result is a default tuple whose Item1 is null.
        var tool = new[] { ("wl-copy", Array.Empty<string>()), ("xclip", new[] { "-selection", "clipboard" }) }
            .FirstOrDefault(t => Executables.Find(t.Item1) != null);
        // The && binds tighter than the ||, so this returns when no tool was found, or when both
        // display variables are unset; one of them is enough to go on.
        if (tool.Item1 == null || Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
            return;
        try
        {
            var psi = new ProcessStartInfo(Executables.Find(tool.Item1)!) { RedirectStandardInput = true, UseShellExecute = false };
            foreach (var a in tool.Item2)
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardInput.Write(text);
            // Closing the input marks the end of the text; the tool reads until then, so without
            // it the wait below could use up its two seconds.
            p.StandardInput.Close();
            p.WaitForExit(2000);
        }
        catch (Exception e)
        {
            // A failed copy is only logged, so the app's call still returns normally.
            Log.Info("clipboard: " + e.Message);
        }
    }

    /// <summary>A plain-text clip, made by "android.content.ClipData".newPlainText(label, text).</summary>
    public sealed class ClipData : NativeObject
    {
        public ClipData(string label, string text)
        {
            Label = label;
            Text = text;
        }

        public string Label { get; }
        public string Text { get; }
    }

    public sealed class ClipDataClass : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => method switch
        {
            "newPlainText" when args is [string label, string text] => new ClipData(label, text),
            _ => throw new NativeException($"ClipData has no static '{method}' for these arguments"),
        };

        public object? GetStatic(string field) => throw new NativeException($"ClipData has no field '{field}'");
    }

    public sealed class ContextClass : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => throw new NativeException($"Context has no static '{method}'");
        public object? GetStatic(string field) => field == "CLIPBOARD_SERVICE" ? "clipboard" : throw new NativeException($"Context has no field '{field}'");
    }
}
