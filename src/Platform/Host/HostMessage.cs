namespace Versefold.Platform.Host;

/// <summary>One text for a named method of a component on the scene object named <see cref="Receiver"/>.</summary>
public readonly record struct HostMessage(string Receiver, string Method, string Text);
