namespace Pitlane.Engine.Rendering;

/// <summary>What one headless frame drew.</summary>
public sealed class RecordedFrame
{
    public long FrameNumber { get; init; }

    public ScreenSpace Screen { get; init; }

    public Color Background { get; init; }

    public List<RecordedCamera> Cameras { get; } = [];

    public List<OverlayItem> Overlay { get; internal set; } = [];

    public LightingInfo Lighting { get; init; }

    /// <summary>Particles, trail points, skid segments, line points, sprites, blob shadows and shadow casters of the frame.</summary>
    public RenderCounts Counts { get; init; } = new();

    public int MeshDrawCount => Cameras.Sum(c => c.Meshes.Count);
}
