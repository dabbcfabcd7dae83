namespace Pitlane.Engine.Rendering;

/// <summary>Which shader draws a material; each reads its own named values (<see cref="ShaderProperties"/>).</summary>
public enum MaterialKind
{
    /// <summary>Sun, point lights, ambient, shadows and fog; "_Smoothness", "_Wetness", "_EmissionColor".</summary>
    Lit,

    /// <summary>Car paint: three colours picked by the vertex colour as a mask, two paint sets blended by "_LiverySwitcher".</summary>
    Paint,

    /// <summary>The colour as it is (panels, sky, markers).</summary>
    Unlit,

    /// <summary>See-through sprites tinted by vertex colour, never lit, never writing depth.</summary>
    Particle,

    /// <summary>Lines, trails and marks: vertex colour times the material colour, see-through, fogged.</summary>
    Line,

    /// <summary>A picture effect: draws the frame through scan-line jitter and colour drift.</summary>
    Glitch,
}
