using System.Diagnostics;

namespace Versefold.Host;

/// <summary>
/// The sound outputs a user can pick: the sinks of the PulseAudio or PipeWire server (listed by
/// pactl when it is installed). The chosen one is handed to the sound library through PULSE_SINK
/// when the window opens its audio.
/// </summary>
public static class AudioOutputs
{
    public const string SinkVariable = "PULSE_SINK";

    /// <summary>The sink names, empty when there is no sound server or no pactl.</summary>
    public static IReadOnlyList<string> List()
    {
        if (Executables.Find("pactl") is not { } pactl)
            return [];
        try
        {
            var psi = new ProcessStartInfo(pactl) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "list", "short", "sinks" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
                return [];
            // "ID<TAB>NAME<TAB>MODULE<TAB>FORMAT<TAB>STATE"
            return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).Where(f => f.Length > 1).Select(f => f[1])];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>Points the sound library at the chosen output before it opens; the user's own PULSE_SINK wins.</summary>
    public static void Apply(DesktopSettings settings)
    {
        if (settings.AudioDevice is { } sink && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SinkVariable)))
            Environment.SetEnvironmentVariable(SinkVariable, sink);
    }
}
