using AudioSynchronizer;
using Versefold.Platform.Scenes;

namespace Versefold.AudioSync;

/// <summary>The audio synchronisation components that scenes and templates may create.</summary>
public static class AudioSyncKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<Spectrolizer>();
    }
}
