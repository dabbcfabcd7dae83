namespace Pitlane.Engine.Rendering;

/// <summary>How much effect geometry a frame held: for headless checks and the frame log.</summary>
public sealed class RenderCounts
{
    /// <summary>Live particles over every particle system.</summary>
    public int Particles { get; internal set; }

    public int ParticleSystems { get; internal set; }

    /// <summary>Points held by every emitting or fading trail.</summary>
    public int TrailPoints { get; internal set; }

    public int SkidSegments { get; internal set; }

    public int LinePoints { get; internal set; }

    public int Sprites { get; internal set; }

    public int BlobShadows { get; internal set; }

    /// <summary>Meshes drawn into the sun's shadow map (counted once per frame).</summary>
    public int ShadowCasters { get; internal set; }

    internal void Reset()
    {
        Particles = 0;
        ParticleSystems = 0;
        TrailPoints = 0;
        SkidSegments = 0;
        LinePoints = 0;
        Sprites = 0;
        BlobShadows = 0;
        ShadowCasters = 0;
    }

    public RenderCounts Copy() => (RenderCounts)MemberwiseClone();
}
