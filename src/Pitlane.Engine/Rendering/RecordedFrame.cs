namespace Pitlane.Engine.Rendering;

/// <summary>What one headless frame drew.</summary>
public sealed class RecordedFrame
{
    public long FrameNumber { get; init; }

    public ScreenSpace Screen { get; init; }

    public Color Background { get; init; }

    public List<RecordedCamera> Cameras { get; } = [];

    public List<OverlayItem> Overlay { get; internal set; } = [];

    public int MeshDrawCount => Cameras.Sum(c => c.Meshes.Count);
}
