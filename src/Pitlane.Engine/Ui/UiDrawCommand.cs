using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// One batch of the UI picture: triangles of one texture, or a run of characters, with an optional
/// clip rectangle in window pixels (y up). Consecutive draws that share texture and clip share a batch.
/// </summary>
public sealed class UiDrawCommand
{
    public UiDrawKind Kind { get; internal set; }

    /// <summary>The atlas page or picture sampled; null for plain colour.</summary>
    public ITextureSource? Texture { get; internal set; }

    /// <summary>A texture the renderer owns (a render target), used when <see cref="Texture"/> is null.</summary>
    public object? ExternalTexture { get; internal set; }

    public Rect? Clip { get; internal set; }

    /// <summary>A picture-shaped mask over the batch, inside <see cref="Clip"/>; none for a plain clip.</summary>
    public MaskShape? Shape { get; internal set; }

    public List<UiVertex> Vertices { get; } = [];

    public List<UiGlyph> Glyphs { get; } = [];

    /// <summary>
    /// Where each rectangle of <see cref="UiDrawContext.Quad"/> starts in <see cref="Vertices"/>, in
    /// order: six corners, bottom-left, top-right, top-left, bottom-left, bottom-right, top-right.
    /// A renderer may send such a rectangle as one quad.
    /// </summary>
    public IReadOnlyList<int> QuadStarts => Quads;

    internal List<int> Quads { get; } = [];
}
