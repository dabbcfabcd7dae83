using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>The UI of a frame in draw order, built after the frame's updates and read by the renderer.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = [];

    public void Clear() => Commands.Clear();

    public int TriangleCount => Commands.Sum(c => c.Vertices.Count / 3);

    public int GlyphCount => Commands.Sum(c => c.Glyphs.Count);

    internal UiDrawCommand Triangles(ITextureSource? texture, object? external, Rect? clip)
    {
        if (Commands.Count > 0)
        {
            var last = Commands[^1];
            if (last.Kind == UiDrawKind.Triangles && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.ExternalTexture, external) && last.Clip == clip)
            {
                return last;
            }
        }
        var command = new UiDrawCommand { Kind = UiDrawKind.Triangles, Texture = texture, ExternalTexture = external, Clip = clip };
        Commands.Add(command);
        return command;
    }

    internal UiDrawCommand Glyphs(Rect? clip)
    {
        if (Commands.Count > 0 && Commands[^1].Kind == UiDrawKind.Glyphs && Commands[^1].Clip == clip)
        {
            return Commands[^1];
        }
        var command = new UiDrawCommand { Kind = UiDrawKind.Glyphs, Clip = clip };
        Commands.Add(command);
        return command;
    }
}
