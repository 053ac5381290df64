using Versefold.Platform.Scenes;

namespace Versefold;

/// <summary>
/// Every component kind the scenes and template blueprints may create: the platform's and the
/// system's own. Nothing else can be named by authoring data.
/// </summary>
public static class SystemKinds
{
    public static ComponentRegistry Create()
    {
        var kinds = new ComponentRegistry();
        PlatformKinds.RegisterAll(kinds);
        Shell.ShellKinds.Register(kinds);
        Templates.TemplateKinds.Register(kinds);
        Media.MediaKinds.Register(kinds);
        Preview.PreviewKinds.Register(kinds);
        Export.ExportKinds.Register(kinds);
        AudioSync.AudioSyncKinds.Register(kinds);
        Lyrics.LyricsKinds.Register(kinds);
        AudioSynchronizer.AddIns.AddInKinds.Register(kinds);
        return kinds;
    }
}
