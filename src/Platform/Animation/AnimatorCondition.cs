namespace Versefold.Platform.Animation;

/// <summary>A transition's condition: a bool parameter has a value.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    public bool Value { get; set; } = true;
}
