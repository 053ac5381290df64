using System.Diagnostics;
using System.Text.RegularExpressions;
using Versefold.Platform.Core;

namespace Versefold.Tests.Packaging;

/// <summary>
/// The virtual screen the launch scripts run the app on when there is no display. xvfb-run traps
/// the SIGUSR1 its Xvfb sends when ready; a server that resets sends it again each time its last
/// client leaves, and when that lands during xvfb-run's clean-up the command exits 5 instead of
/// with the app's own code. The scripts' server must never send it a second time.
/// </summary>
public partial class VirtualScreenTests
{
    /// <summary>
    /// Starts Xvfb with the arguments as xvfb-run does (SIGUSR1 ignored, so the server signals its
    /// parent), lets one client come and go, then prints how often the parent was signalled.
    /// </summary>
    private const string CountSignals = """
        dir=$(mktemp -d)
        n=0; trap 'n=$((n+1))' USR1
        (trap '' USR1; exec Xvfb $1 -displayfd 3 -nolisten tcp 3>"$dir/display" 2>/dev/null) &
        server=$!
        for i in $(seq 100); do [ "$n" -ge 1 ] && break; sleep 0.1; done
        xdpyinfo -display ":$(cat "$dir/display")" >/dev/null
        sleep 1
        kill $server; wait $server 2>/dev/null; rm -r "$dir"
        echo "$n"
        """;

    [Theory]
    [InlineData("versefold")]
    [InlineData("test")]
    [InlineData("scripts/deb/launcher")]
    public void The_scripts_virtual_screen_signals_ready_once_however_many_clients_leave(string script)
    {
        var text = File.ReadAllText(Path.Combine(ContentPaths.Root, script));
        var serverArgs = XvfbRunServerArgs().Match(text);
        Assert.True(serverArgs.Success, $"{script} runs no xvfb-run -a -s \"…\"");

        Assert.Equal("1", Bash(CountSignals, serverArgs.Groups[1].Value));
    }

    private static string Bash(string script, string argument)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", script, "bash", argument })
            psi.ArgumentList.Add(a);
        using var bash = Process.Start(psi)!;
        var output = bash.StandardOutput.ReadToEnd();
        bash.WaitForExit();
        return output.Trim();
    }

    [GeneratedRegex("""xvfb-run -a -s "([^"]*)" """)]
    private static partial Regex XvfbRunServerArgs();
}
