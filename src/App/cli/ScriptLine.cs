/*
 * The commands a script can hold, one record each: ScriptParser creates them and ScriptDriver
 * chooses its action by their type, so a new command needs a case in both.
 */
namespace Versefold.Cli;

/// <summary>One parsed line of a host-message script.</summary>
public abstract record ScriptLine(int Number)
{
    public sealed record Send(int Number, string Receiver, string Method, string Text) : ScriptLine(Number);
    public sealed record Wait(int Number, float Seconds) : ScriptLine(Number);
    public sealed record Frames(int Number, int Count) : ScriptLine(Number);
    /// <summary>
    /// ScriptDriver uses the looked-up key without a null check, so Name must be one that
    /// WindowInput.KeyNamed knows.
    /// </summary>
    public sealed record Key(int Number, string Name) : ScriptLine(Number);
    public sealed record Drop(int Number, IReadOnlyList<string> Paths) : ScriptLine(Number);
    public sealed record Click(int Number, float X, float Y) : ScriptLine(Number);
    public sealed record Close(int Number) : ScriptLine(Number);
    public sealed record Drag(int Number, float X1, float Y1, float X2, float Y2, float Seconds) : ScriptLine(Number);
    public sealed record Screenshot(int Number, string Path) : ScriptLine(Number);
    public sealed record Dump(int Number, string Path) : ScriptLine(Number);
    public sealed record Quit(int Number) : ScriptLine(Number);
}
