namespace Versefold.Export;

/// <summary>
/// A native class that lists its members with their signatures, so the raw interface can hand
/// out method ids for them and refuse any other (as the phone's runtime does).
/// </summary>
public interface INativeMembers
{
    /// <summary>True when the class has the member; constructors are named "&lt;init&gt;".</summary>
    bool HasMethod(string name, string signature, bool isStatic);
}
