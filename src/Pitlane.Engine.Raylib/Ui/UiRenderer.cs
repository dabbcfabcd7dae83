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
/// Pictures go through the window's texture cache, the same one the overlay uses. A batch under
/// a picture-shaped mask draws through a shader that keeps only where the mask's sprite is opaque.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const string ShapeMaskSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec4 maskRect;
        uniform vec4 maskUv;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // The fragment's place in the mask's rectangle, y up like the target's rows.
            vec2 p = (gl_FragCoord.xy - maskRect.xy) / maskRect.zw;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) discard;
            vec2 uv = vec2(mix(maskUv.x, maskUv.z, p.x), mix(maskUv.w, maskUv.y, p.y));
            colour.a *= texture(maskTexture, uv).a;
            if (colour.a <= 0.0) discard;
            finalColor = colour;
        }
        """;

    private Shader? _shapeMask;
    private int _maskTextureLoc;
    private int _maskRectLoc;
    private int _maskUvLoc;
    private readonly FontSet _fonts;
    private readonly RaylibFontMetrics _metrics;
    private readonly Func<ITextureSource, Texture2D?> _texture;

    /// <param name="texture">The texture of a picture made in memory, or none when it cannot be drawn.</param>
    public UiRenderer(FontSet fonts, Func<ITextureSource, Texture2D?> texture)
    {
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _texture = texture ?? throw new ArgumentNullException(nameof(texture));
        _metrics = new RaylibFontMetrics(fonts);
        // Labels lay out with the face that draws them from now on.
        Label.DefaultMetrics = _metrics;
    }

    public RaylibFontMetrics Metrics => _metrics;

    // Set while a camera's interface is drawn into its picture stored top row first.
    private bool _upright;

    /// <summary>
    /// Draws a camera's interface into the camera's picture, which is stored top row first (see the
    /// device's upright views): the rows are turned at draw time, so scissor boxes and mask
    /// rectangles turn with them.
    /// </summary>
    public void DrawUpright(UiDrawList? list, int width, int height)
    {
        if (list is null || list.Commands.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The picture's top (y 0 going down) lands on its first stored row.
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _upright = true;
        try
        {
            Draw(list, 1, width, height);
        }
        finally
        {
            _upright = false;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
    }

    /// <summary>Draws a UI picture into a target drawn at <paramref name="scale"/> pixels per window pixel.</summary>
    public void Draw(UiDrawList? list, int scale, int windowWidth, int windowHeight)
    {
        if (list is null || list.Commands.Count == 0)
        {
            return;
        }
        var k = Math.Max(1, scale);
        float targetHeight = windowHeight * k;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var command in list.Commands)
            {
                var clip = OverlaySpace.ClipBox(command.Clip, windowWidth, windowHeight, k);
                if (clip is { IsEmpty: true })
                {
                    continue;
                }
                if (clip is { } box)
                {
                    // Raylib counts scissor rows from the bottom of the stored picture.
                    var y = _upright ? (int)targetHeight - box.Y - box.Height : box.Y;
                    RL.BeginScissorMode(box.X, y, box.Width, box.Height);
                }
                var shaped = command.Shape is { } shape && BeginShape(shape, k, targetHeight);
                if (command.Kind == UiDrawKind.Triangles)
                {
                    DrawTriangles(command, k, targetHeight);
                }
                else
                {
                    DrawGlyphs(command, k, targetHeight);
                }
                if (shaped)
                {
                    RL.EndShaderMode();
                }
                if (clip is not null)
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

    // The mask's sprite becomes the shader's second texture, stretched over the mask's rectangle in target pixels.
    private bool BeginShape(MaskShape shape, int k, float targetHeight)
    {
        if (_texture(shape.Sprite.Page) is not { } page)
        {
            return false;
        }
        if (_shapeMask is null)
        {
            var loaded = RL.LoadShaderFromMemory(null, ShapeMaskSource);
            _shapeMask = loaded;
            _maskTextureLoc = RL.GetShaderLocation(loaded, "maskTexture");
            _maskRectLoc = RL.GetShaderLocation(loaded, "maskRect");
            _maskUvLoc = RL.GetShaderLocation(loaded, "maskUv");
        }
        var shader = _shapeMask.Value;
        var r = shape.ScreenRect;
        var uv = UiDrawContext.SpriteUv(shape.Sprite);
        var bottom = r.Y * k;
        if (_upright)
        {
            // Stored rows run from the top: the rectangle and the sprite's rows turn over.
            bottom = targetHeight - ((r.Y + r.Height) * k);
            uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        }
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, _maskRectLoc, new Vector4(r.X * k, bottom, Math.Max(1e-3f, r.Width * k), Math.Max(1e-3f, r.Height * k)), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _maskUvLoc, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValueTexture(shader, _maskTextureLoc, page);
        return true;
    }

    public void Dispose()
    {
        if (_shapeMask is { } shader)
        {
            RL.UnloadShader(shader);
            _shapeMask = null;
        }
    }

    private void DrawTriangles(UiDrawCommand command, float k, float height)
    {
        // A render target's picture is stored bottom row first: its rows are read flipped.
        var (textureId, flip) = command.Texture is { } image ? (_texture(image)?.Id ?? Rlgl.GetTextureIdDefault(), false) : command.ExternalTexture switch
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
            if (v[i].Color.A <= 0f && v[i + 1].Color.A <= 0f && v[i + 2].Color.A <= 0f)
            {
                // Nothing shows, but a software renderer would still blend every pixel it covers.
                continue;
            }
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
}
