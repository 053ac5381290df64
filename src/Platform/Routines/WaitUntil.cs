namespace Versefold.Platform.Routines;

/// <summary>Yielded by a routine: resume in the first frame where the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
