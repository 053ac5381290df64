using System.Diagnostics;

namespace Versefold.Host;

/// <summary>A message in the desktop's own dialog (zenity, else kdialog) for runs with no terminal; nothing without either.</summary>
public static class DesktopMessage
{
    public static void Show(string title, string text, bool isError)
    {
        var zenity = Executables.Find("zenity");
        var kdialog = Executables.Find("kdialog");
        if (zenity == null && kdialog == null)
            return;
        var psi = new ProcessStartInfo(zenity ?? kdialog!) { UseShellExecute = false };
        string[] args = zenity != null
            ? [isError ? "--error" : "--info", "--no-markup", "--title", title, "--text", text]
            : [isError ? "--error" : "--msgbox", text, "--title", title];
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi);
            process?.WaitForExit();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The message is on stderr already.
        }
    }
}
