namespace Versefold.Platform.Renderers;

/// <summary>The procedural sprites renderers draw with.</summary>
public enum SpriteShape
{
    /// <summary>A hot core with a long soft falloff: sparks, lights, flare glows.</summary>
    Glow,
    /// <summary>A flat disc with a slightly brighter rim and a soft edge: bokeh.</summary>
    Disc,
    /// <summary>A thin soft ring: flare halos.</summary>
    Ring,
    /// <summary>A smooth round puff without a hot core: 2D lights, smoke, dust.</summary>
    Soft,
}
