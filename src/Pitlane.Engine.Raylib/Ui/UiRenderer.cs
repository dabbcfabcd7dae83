using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Ui;

/// <summary>
/// Draws the UI picture of a frame into the current render target: textured triangles through the
/// immediate-mode batch, characters glyph by glyph at the places the layout gave them, clip
/// rectangles as scissor boxes. UI coordinates are window pixels y-up; the target may be drawn
/// larger than the window (supersampling), so every position is scaled on its way in.
/// Generated pictures are uploaded once and again only when their version changes.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly RaylibFontMetrics _metrics;
    private readonly Dictionary<ITextureSource, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    public UiRenderer(FontSet fonts)
    {
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _metrics = new RaylibFontMetrics(fonts);
        // Labels lay out with the face that draws them from now on.
        Label.DefaultMetrics = _metrics;
    }

    public RaylibFontMetrics Metrics => _metrics;

    /// <summary>Draws a UI picture; <paramref name="targetHeight"/> is the target's height in its own pixels.</summary>
    public void Draw(UiDrawList? list, float supersampling, float targetHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (list is null || list.Commands.Count == 0)
        {
            return;
        }
        var k = supersampling > 0f ? supersampling : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var command in list.Commands)
            {
                var clipped = command.Clip is { } clip && BeginClip(clip, k, targetHeight);
                if (command.Clip is { Width: <= 0f } or { Height: <= 0f })
                {
                    continue;
                }
                if (command.Kind == UiDrawKind.Triangles)
                {
                    DrawTriangles(command, k, targetHeight);
                }
                else
                {
                    DrawGlyphs(command, k, targetHeight);
                }
                if (clipped)
                {
                    RL.EndScissorMode();
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    private static bool BeginClip(Engine.Rect clip, float k, float height)
    {
        if (clip.Width <= 0f || clip.Height <= 0f)
        {
            return false;
        }
        var x = (int)MathF.Floor(clip.X * k);
        var top = (int)MathF.Floor(height - ((clip.Y + clip.Height) * k));
        RL.BeginScissorMode(x, top, (int)MathF.Ceiling(clip.Width * k), (int)MathF.Ceiling(clip.Height * k));
        return true;
    }

    private void DrawTriangles(UiDrawCommand command, float k, float height)
    {
        // A render target's picture is stored bottom row first: its rows are read flipped.
        var (textureId, flip) = command.Texture is { } image ? (Upload(image).Id, false) : command.ExternalTexture switch
        {
            Texture2D texture => (texture.Id, false),
            RenderTexture2D target => (target.Texture.Id, true),
            _ => (Rlgl.GetTextureIdDefault(), false),
        };
        // Triangles go as quads with the last corner repeated: the batch then never changes draw
        // mode between UI geometry and glyphs, which would reset its texture.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        var v = command.Vertices;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            for (var j = 0; j < 4; j++)
            {
                var vertex = v[i + Math.Min(j, 2)];
                var (r, g, b, a) = vertex.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(vertex.Uv.X, flip ? 1f - vertex.Uv.Y : vertex.Uv.Y);
                Rlgl.Vertex2f(vertex.Position.X * k, height - (vertex.Position.Y * k));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    private void DrawGlyphs(UiDrawCommand command, float k, float height)
    {
        foreach (var glyph in command.Glyphs)
        {
            var size = glyph.PixelSize * k;
            if (size < 1f)
            {
                continue;
            }
            var font = _fonts.Get(size, glyph.Bold);
            var (r, g, b, a) = glyph.Color.ToBytes();
            var top = height - (glyph.BaselineLeft.Y * k) - (size * _metrics.CellAscentRatio);
            // Whole pixels keep small text crisp.
            var position = new Vector2(MathF.Round(glyph.BaselineLeft.X * k), MathF.Round(top));
            RL.DrawTextCodepoint(font, glyph.Codepoint, position, size, new Raylib_cs.Color(r, g, b, a));
        }
    }

    private Texture2D Upload(ITextureSource image)
    {
        if (_textures.TryGetValue(image, out var cached) && cached.Version == image.Version)
        {
            return cached.Texture;
        }
        if (cached.Texture.Id != 0)
        {
            RL.UnloadTexture(cached.Texture);
        }
        var blank = RL.GenImageColor(image.Width, image.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.UpdateTexture(texture, image.Rgba);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[image] = (texture, image.Version);
        return texture;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var (texture, _) in _textures.Values)
        {
            RL.UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
