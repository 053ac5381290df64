namespace Versefold.Platform.Storage;

/// <summary>The user's home folder, the root of every default folder the app reads or writes.</summary>
public static class HomeFolder
{
    /// <summary>
    /// Read without checking that it exists: a home not made yet would otherwise read as "", and
    /// every folder under it would turn into a path relative to wherever the app was started.
    /// </summary>
    public static string Path => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
}
