namespace Versefold.Platform.Renderers;

/// <summary>How a particle's sprite faces the target.</summary>
public enum ParticleRenderMode
{
    /// <summary>Upright sprites sized by the particle's size.</summary>
    Billboard,
    /// <summary>Sprites stretched along the direction of motion: sparks and streaks.</summary>
    Stretch,
}
