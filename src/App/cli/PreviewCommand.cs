using System.CommandLine;
using Versefold.Host;

namespace Versefold.Cli;

/// <summary>
/// <c>versefold preview [PROJECT OPTIONS]</c> (and <c>versefold</c> alone): the app beside the
/// host's panel, opening the given project (the built-in sample without one) once the app hands over.
/// </summary>
public static class PreviewCommand
{
    public static Command Create()
    {
        var preview = new Command("preview", "open the window with the given project (the sample project without one)");
        Configure(preview);
        return preview.WithExamples(
            "versefold preview --template build/templates/SunsetGlow.vfpack --song song.ogg --lyrics song.json --photo photo.jpg",
            "versefold preview --template pack.vfpack --blueprint Wide --song song.ogg --lyrics song.srt --video clip.mp4 --trim 0:15000");
    }

    /// <summary>Gives <paramref name="command"/> the window's options and action.</summary>
    public static void Configure(Command command)
    {
        AppOptions.AddTo(command);
        ProjectOptions.AddTo(command);
        command.SetAction(Run);
    }

    private static int Run(ParseResult result)
    {
        var options = AppOptions.From(result);
        var project = ProjectOptions.From(result);
        if (project != null)
            ProjectCheck.Run(project);
        DesktopHost? host = null;
        var window = options with { WindowWidth = options.WindowWidth + HostPanelView.Width, HostPanel = true };
        return Program.Run(window, new UntilClosed(() => host?.QuitRequested == true), AppSession.FirstScene, session =>
        {
            host = session.Host;
            // Made while the splash plays: the sample media are synthesised on first use.
            host.StartupProject = project != null ? Task.FromResult<Project?>(project) : Task.Run(SampleProject.Create);
        });
    }

    /// <summary>Drives the window until the user closes it or leaves from the host's exit question.</summary>
    private sealed class UntilClosed(Func<bool> quit) : Platform.Runners.IFrameDriver
    {
        public bool BeforeFrame(Platform.Core.Engine engine) => !quit();

        /// <summary>The host's panel asks before the window closes.</summary>
        public bool AsksBeforeClosing => true;
    }
}
