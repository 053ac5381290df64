namespace Versefold.Platform.Scenes;

/// <summary>A scene or blueprint that cannot be read or built; the message says why.</summary>
public sealed class BlueprintException : Exception
{
    public BlueprintException(string message, Exception? inner = null) : base(message, inner) { }
}
