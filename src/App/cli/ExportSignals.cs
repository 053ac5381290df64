using System.Runtime.InteropServices;

namespace Versefold.Cli;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM stop an export the same way: the first asks the export to cancel
/// at its next frame, which throws away what was written (or lets a video already going into the
/// gallery finish); a second ends the process at once. Before the export exists a signal ends
/// the process as usual: nothing has been written yet.
/// </summary>
public sealed class ExportSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public ExportSignals(Func<ExportDriver?> export)
    {
        _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }
            .Select(signal => PosixSignalRegistration.Create(signal, context => OnSignal(context, export())))];
    }

    private static void OnSignal(PosixSignalContext context, ExportDriver? export)
    {
        if (export is not { CancelAsked: false })
            return; // the default: the process ends
        context.Cancel = true;
        export.AskCancel();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
