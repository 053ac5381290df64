namespace Versefold.Platform.Core;

/// <summary>Where the engine is inside a frame; exposed so routines and hooks can tell.</summary>
public enum FramePhase
{
    Idle,
    HostMessages,
    Start,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
    Cleanup,
}
