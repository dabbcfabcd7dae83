using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>The UI of a frame in draw order, built after the frame's updates and read by the renderer.</summary>
public sealed class UiDrawList
{
    // Batches of earlier frames, kept with their lists' capacity: a still interface draws every
    // frame without allocating.
    private readonly Stack<UiDrawCommand> _spare = new();

    public List<UiDrawCommand> Commands { get; } = [];

    /// <summary>
    /// Rectangles (window pixels, y up) that the picture paints opaquely, found when the list was
    /// reduced: whatever a camera draws under them is never seen.
    /// </summary>
    public List<Rect> Covers { get; } = [];

    /// <summary>
    /// Text sizes (pixels) and weights that hidden labels of a newly shown canvas will be drawn at:
    /// the renderer makes their glyph pictures now rather than on the frame the labels show.
    /// </summary>
    public List<(float PixelSize, bool Bold)> FontsAhead { get; } = [];

    public void Clear()
    {
        Covers.Clear();
        FontsAhead.Clear();
        for (var i = Commands.Count - 1; i >= 0; i--)
        {
            var command = Commands[i];
            command.Vertices.Clear();
            command.Glyphs.Clear();
            command.Quads.Clear();
            command.Texture = null;
            command.ExternalTexture = null;
            command.Shape = null;
            _spare.Push(command);
        }
        Commands.Clear();
    }

    public int TriangleCount => Commands.Sum(c => c.Vertices.Count / 3);

    public int GlyphCount => Commands.Sum(c => c.Glyphs.Count);

    internal UiDrawCommand Triangles(ITextureSource? texture, object? external, Rect? clip, MaskShape? shape = null)
    {
        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Kind == UiDrawKind.Triangles && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.ExternalTexture, external) && last.Clip == clip && ReferenceEquals(last.Shape, shape))
            {
                return last;
            }
        }
        return Add(UiDrawKind.Triangles, texture, external, clip, shape);
    }

    internal UiDrawCommand Glyphs(Rect? clip, MaskShape? shape = null)
    {
        if (Commands.Count > 0 && Commands[^1].Kind == UiDrawKind.Glyphs && Commands[^1].Clip == clip && ReferenceEquals(Commands[^1].Shape, shape))
        {
            return Commands[^1];
        }
        return Add(UiDrawKind.Glyphs, null, null, clip, shape);
    }

    private UiDrawCommand Add(UiDrawKind kind, ITextureSource? texture, object? external, Rect? clip, MaskShape? shape = null)
    {
        var command = _spare.Count > 0 ? _spare.Pop() : new UiDrawCommand();
        command.Kind = kind;
        command.Texture = texture;
        command.ExternalTexture = external;
        command.Clip = clip;
        command.Shape = shape;
        Commands.Add(command);
        return command;
    }
}
