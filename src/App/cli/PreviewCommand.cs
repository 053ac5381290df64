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
            "versefold preview --template pack.vfpack --blueprint Wide --song song.ogg --lyrics song.srt --video clip.mp4 --trim 0:15000",
            "versefold preview --template-dir my-template");
    }

    private static readonly Option<string> TemplateFolderOption = new("--template-dir")
    {
        HelpName = "DIR",
        Description = "play a template straight from its folder, reloading it on every save (instead of --template)",
    };

    /// <summary>Gives <paramref name="command"/> the window's options and action.</summary>
    public static void Configure(Command command)
    {
        AppOptions.AddTo(command);
        ProjectOptions.AddTo(command);
        command.Add(TemplateFolderOption);
        command.SetAction(Run);
    }

    private static int Run(ParseResult result)
    {
        var options = AppOptions.From(result);
        using var live = LiveTemplate(result.GetValue(TemplateFolderOption));
        var project = ProjectOptions.From(result, live != null ? live.Archive ?? SampleTemplate() : null);
        if (project != null)
            ProjectCheck.Run(project);
        DesktopHost? host = null;
        var window = options with { WindowWidth = options.WindowWidth + HostPanelView.Width, HostPanel = true };
        return Program.Run(window, new UntilClosed(() => host?.QuitRequested == true), AppSession.FirstScene, session =>
        {
            host = session.Host;
            live?.Attach(host);
            // Read (or, for the sample, made) while the splash plays. A template folder being
            // worked on opens over the sample, and is not kept for the next launch.
            if (live == null)
                host.RememberProjects(project);
            else
                host.StartupProject = project != null ? Task.FromResult<Project?>(project) : Task.Run(() => WithTemplateOf(live, SampleProject.Create()));
        });
    }

    private static TemplateFolderPreview? LiveTemplate(string? folder)
    {
        if (folder == null)
            return null;
        if (!Directory.Exists(folder))
            throw new UsageException($"--template-dir: no folder '{folder}'");
        return new TemplateFolderPreview(folder);
    }

    /// <summary>The sample's template, under a template folder that does not pack yet.</summary>
    private static string SampleTemplate() =>
        SampleProject.Create()?.Template ?? throw new UsageException("--template-dir: the folder has problems and there is no sample template to play meanwhile");

    private static Project? WithTemplateOf(TemplateFolderPreview? live, Project? sample) =>
        live is { Archive: { } archive, Blueprint: { } blueprint } && sample != null ? sample with { Template = archive, Blueprint = blueprint } : sample;

    /// <summary>Drives the window until the user closes it or leaves from the host's exit question.</summary>
    private sealed class UntilClosed(Func<bool> quit) : Platform.Runners.IFrameDriver
    {
        public bool BeforeFrame(Platform.Core.Engine engine) => !quit();

        /// <summary>The host's panel asks before the window closes.</summary>
        public bool AsksBeforeClosing => true;
    }
}
