namespace Versefold.Platform.Renderers;

/// <summary>Whether live particles follow the emitter when it moves (local) or stay where they were born (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}
