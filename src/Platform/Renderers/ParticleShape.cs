namespace Versefold.Platform.Renderers;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in every direction.</summary>
    Point,
    /// <summary>Inside a circle, moving outwards from its centre.</summary>
    Circle,
    /// <summary>Along a base line across the emitter, moving up within a spread angle.</summary>
    Cone,
    /// <summary>Inside a rectangle, moving up.</summary>
    Box,
}
