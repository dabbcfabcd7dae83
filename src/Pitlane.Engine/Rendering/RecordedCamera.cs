using System.Numerics;

namespace Pitlane.Engine.Rendering;

public sealed record RecordedCamera(string Name, Vector3 Position, Vector3 Forward, IReadOnlyList<RecordedMesh> Meshes, int LightCount)
{
    public RecordedLens? Lens { get; init; }

    public IReadOnlyList<LightInfo> Lights { get; init; } = [];

    /// <summary>The see-through draws of <see cref="Meshes"/> in the order they are drawn: far to near, ties as handed in.</summary>
    public IReadOnlyList<RecordedMesh> SeeThrough { get; init; } = [];

    public Fog Fog { get; init; }

    public bool RenderShadows { get; init; }

    /// <summary>The picture the camera drew into; null for the window.</summary>
    public RenderTexture? Target { get; init; }

    /// <summary>The switched-on picture effects in order, each as its <see cref="PostEffects.PostEffect.Describe"/> text.</summary>
    public IReadOnlyList<string> PostChain { get; init; } = [];

    /// <summary>The interface elements the camera drew into its picture after its meshes, in drawing order.</summary>
    public IReadOnlyList<RecordedCanvasElement> Canvas { get; init; } = [];

    /// <summary>Triangles and characters of that interface.</summary>
    public int CanvasTriangles { get; init; }

    public int CanvasGlyphs { get; init; }
}
