namespace Versefold.Platform.Rendering;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the background colour.</summary>
    SolidColor,

    /// <summary>Draw over what the target already holds.</summary>
    Nothing,
}
