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

    private readonly TextRunCache _runs = new();
    private readonly int[] _content = new int[3 * TextRunCache.MaxLength];
    private readonly List<(UiDrawCommand Command, int Start, int End, TextRunCache.Entry Entry)> _pending = [];

    /// <summary>
    /// Whether lines of text that stay the same are drawn from the kept picture of them (see
    /// <see cref="TextRunCache"/>) once <see cref="Prepare"/> has drawn them there; off, every
    /// character is drawn on its own each frame.
    /// </summary>
    public bool CacheText { get; set; } = true;

    /// <summary>Lines of text kept drawn now.</summary>
    public int KeptLines => _runs.Count;

    /// <summary>
    /// Whether rectangles that would read only white texels are drawn without reading them (on by
    /// default); off, every piece reads its texture.
    /// </summary>
    public bool PlainUntextured { get; set; } = true;

    /// <summary>Rectangles drawn without a texture read since the last interface picture began.</summary>
    public int PlainDrawn { get; private set; }

    /// <summary>
    /// Draws into the kept picture the lines of the window's interface picture that stayed the
    /// same for the last few frames and are not there yet. Called once a frame, before the frame's
    /// picture is drawn (no render target active): the lines are then drawn from it.
    /// </summary>
    public void Prepare(UiDrawList? list, int scale, int windowHeight)
    {
        if (list is null)
        {
            return;
        }
        foreach (var (size, bold) in list.FontsAhead)
        {
            if (size * Math.Max(1, scale) >= 1f)
            {
                _fonts.Get(size * Math.Max(1, scale), bold);
            }
        }
        if (!CacheText)
        {
            return;
        }
        _runs.BeginFrame();
        var k = Math.Max(1, scale);
        float height = windowHeight * k;
        _pending.Clear();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (!Collect(list, k, height) || attempt > 0 || !_runs.CanRefill)
            {
                // The lines that found room go in; the others are drawn character by character.
                break;
            }
            // The picture is full: emptied, it takes this frame's lines alone.
            _pending.Clear();
            _runs.Refill();
        }
        if (_pending.Count == 0)
        {
            return;
        }
        RL.BeginTextureMode(_runs.Picture);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Alpha adds up as over the window's picture; white over white stays white.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        foreach (var (command, start, end, entry) in _pending)
        {
            var origin = Place(command.Glyphs[start], k, height)!.Value.Position;
            var corner = new Vector2(entry.SlotX - entry.BoxX, entry.SlotY - entry.BoxY);
            for (var i = start; i < end; i++)
            {
                var glyph = command.Glyphs[i];
                var place = Place(glyph, k, height)!.Value;
                RL.DrawTextCodepoint(place.Font, glyph.Codepoint, corner + (place.Position - origin), place.Size, Raylib_cs.Color.White);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        RL.EndTextureMode();
    }

    // Notes the lines to draw into the kept picture; true when it ran out of room.
    private bool Collect(UiDrawList list, int k, float height)
    {
        foreach (var command in list.Commands)
        {
            if (command.Kind != UiDrawKind.Glyphs || command.Shape is not null)
            {
                continue;
            }
            var glyphs = command.Glyphs;
            for (int start = 0, end; start < glyphs.Count; start = end)
            {
                end = LineEnd(glyphs, start, k, height);
                if (Describe(glyphs, start, end, k, height) is not { } line || _runs.Find(line.Key, line.Size, line.Bold, Content(line)) is not null || !_runs.Wanted(line.Key))
                {
                    continue;
                }
                if (Box(glyphs, start, end, k, height) is not { } box)
                {
                    continue;
                }
                if (_runs.Add(line.Key, line.Size, line.Bold, Content(line), box.X, box.Y, box.Width, box.Height) is not { } entry)
                {
                    return true;
                }
                _pending.Add((command, start, end, entry));
            }
        }
        return false;
    }

    /// <summary>A line of a run of characters: its content's key, the drawn corner of its first character, its face.</summary>
    private readonly record struct Line(ulong Key, Vector2 Origin, float Size, bool Bold, int Count);

    private ReadOnlySpan<int> Content(in Line line) => _content.AsSpan(0, 3 * line.Count);

    /// <summary>
    /// Where the line starting at <paramref name="start"/> ends: the characters after it of the
    /// same face, size and colour, on the same row, going on to the right without a wide gap.
    /// </summary>
    private int LineEnd(List<UiGlyph> glyphs, int start, float k, float height)
    {
        var first = glyphs[start];
        if (Place(first, k, height) is not { } head)
        {
            return start + 1;
        }
        var end = start + 1;
        var last = head.Position.X;
        while (end < glyphs.Count && end - start < TextRunCache.MaxLength)
        {
            var glyph = glyphs[end];
            if (glyph.PixelSize != first.PixelSize || glyph.Bold != first.Bold || glyph.Color != first.Color
                || Place(glyph, k, height) is not { } place || place.Position.Y != head.Position.Y || place.Position.X < last || place.Position.X - last > 4f * place.Size)
            {
                break;
            }
            last = place.Position.X;
            end++;
        }
        return end;
    }

    /// <summary>The line's content (into <see cref="_content"/>) and its key; none for characters too small to draw.</summary>
    private Line? Describe(List<UiGlyph> glyphs, int start, int end, float k, float height)
    {
        var first = glyphs[start];
        if (Place(first, k, height) is not { } head)
        {
            return null;
        }
        var hash = 14695981039346656037UL;
        void Mix(int value)
        {
            hash ^= (uint)value;
            hash *= 1099511628211UL;
        }
        Mix(BitConverter.SingleToInt32Bits(head.Size));
        Mix(first.Bold ? 1 : 0);
        for (var i = start; i < end; i++)
        {
            var place = Place(glyphs[i], k, height)!.Value;
            var at = 3 * (i - start);
            _content[at] = glyphs[i].Codepoint;
            _content[at + 1] = (int)(place.Position.X - head.Position.X);
            _content[at + 2] = (int)(place.Position.Y - head.Position.Y);
            Mix(_content[at]);
            Mix(_content[at + 1]);
            Mix(_content[at + 2]);
        }
        return new Line(hash, head.Position, head.Size, first.Bold, end - start);
    }

    /// <summary>The whole pixels the line's characters can touch, from its first character's drawn corner, a pixel more each side.</summary>
    private unsafe (int X, int Y, int Width, int Height)? Box(List<UiGlyph> glyphs, int start, int end, float k, float height)
    {
        var head = Place(glyphs[start], k, height)!.Value;
        var font = head.Font;
        if (font.Glyphs == null || font.Recs == null || font.GlyphCount <= 0)
        {
            return null;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var scale = head.Size / Math.Max(1, font.BaseSize);
        for (var i = start; i < end; i++)
        {
            var place = Place(glyphs[i], k, height)!.Value;
            var index = Math.Clamp(RL.GetGlyphIndex(font, glyphs[i].Codepoint), 0, font.GlyphCount - 1);
            var info = font.Glyphs[index];
            var rec = font.Recs[index];
            var corner = place.Position - head.Position + (new Vector2(info.OffsetX - font.GlyphPadding, info.OffsetY - font.GlyphPadding) * scale);
            var extent = new Vector2(rec.Width + (2f * font.GlyphPadding), rec.Height + (2f * font.GlyphPadding)) * scale;
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner + extent);
        }
        var x = (int)MathF.Floor(min.X) - 1;
        var y = (int)MathF.Floor(min.Y) - 1;
        return (x, y, (int)MathF.Ceiling(max.X) + 1 - x, (int)MathF.Ceiling(max.Y) + 1 - y);
    }

    /// <summary>The kept line for glyphs [start, end) of a run, when the run may be drawn from kept lines.</summary>
    private TextRunCache.Entry? Kept(UiDrawCommand command, int start, int end, float k, float height, out Vector2 origin)
    {
        origin = default;
        if (!CacheText || _ownPicture || command.Shape is not null || !_runs.HasPicture || Describe(command.Glyphs, start, end, k, height) is not { } line)
        {
            return null;
        }
        origin = line.Origin;
        return _runs.Find(line.Key, line.Size, line.Bold, Content(line));
    }

    // Whether every line of a run of characters is kept.
    private bool AllKept(UiDrawCommand command, float k, float height)
    {
        var glyphs = command.Glyphs;
        for (int start = 0, end; start < glyphs.Count; start = end)
        {
            end = LineEnd(glyphs, start, k, height);
            if (Kept(command, start, end, k, height, out _) is null)
            {
                return false;
            }
        }
        return glyphs.Count > 0;
    }

    // Set while the interface is drawn into a picture stored top row first.
    private bool _upright;
    // Set while a camera's interface is drawn into the camera's own picture.
    private bool _ownPicture;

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
        _ownPicture = true;
        try
        {
            Draw(list, 1, width, height, topRowFirst: true);
        }
        finally
        {
            _ownPicture = false;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
    }

    /// <summary>
    /// Draws a UI picture into a target drawn at <paramref name="scale"/> pixels per window pixel;
    /// <paramref name="topRowFirst"/>: the target is stored top row first and drawn with its rows turned.
    /// </summary>
    public void Draw(UiDrawList? list, int scale, int windowWidth, int windowHeight, bool topRowFirst = false)
    {
        if (list is null || list.Commands.Count == 0)
        {
            return;
        }
        _upright = topRowFirst;
        var k = Math.Max(1, scale);
        float targetHeight = windowHeight * k;
        PlainDrawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (!_ownPicture)
        {
            // Over the window's picture the alpha adds up rather than multiplying down, so the
            // picture stays opaque however many layers lie on a pixel and shows the same wherever
            // it is copied or drawn; colours blend as usual. A camera's own picture keeps the
            // usual blending: its see-through parts are shown over the scene.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        try
        {
            var commands = list.Commands;
            var order = DrawOrder(commands, k, windowWidth, windowHeight);
            for (var n = 0; n < order.Length; n++)
            {
                var command = commands[(int)(order[n] & IndexMask)];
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
            if (!_ownPicture)
            {
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
            _upright = false;
        }
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private const long IndexMask = (1L << 20) - 1;
    private long[] _order = [];
    private Rect[] _bounds = [];
    private long[] _keys = [];
    private int[] _depths = [];
    private int[] _groups = [];

    /// <summary>
    /// The commands' drawing order, as indices in the low bits: each command is given a layer one
    /// above every earlier command it overlaps that draws from another texture (the same layer
    /// when the texture, clip and mask are the same), and commands are drawn layer by layer,
    /// those of one texture together, in their own order within it. Two commands that overlap
    /// keep their order; the ones that do not may change places, which changes no pixel, and the
    /// run of labels and panels then takes a few draws instead of one per change of texture.
    /// </summary>
    private ReadOnlySpan<long> DrawOrder(List<UiDrawCommand> commands, int k, int windowWidth, int windowHeight)
    {
        var count = Math.Min(commands.Count, (int)IndexMask);
        if (_order.Length < count)
        {
            var size = Math.Max(count, _order.Length * 2);
            _order = new long[size];
            _bounds = new Rect[size];
            _keys = new long[size];
            _depths = new int[size];
            _groups = new int[size];
        }
        for (var i = 0; i < count; i++)
        {
            var command = commands[i];
            _bounds[i] = Bounds(command, k, windowHeight * k);
            _keys[i] = BatchKey(command, i, k, windowWidth, windowHeight);
            var depth = 0;
            var group = i;
            for (var j = 0; j < i; j++)
            {
                if (Overlap(_bounds[i], _bounds[j]))
                {
                    depth = Math.Max(depth, _depths[j] + (_keys[j] == _keys[i] ? 0 : 1));
                }
            }
            for (var j = 0; j < i; j++)
            {
                if (_depths[j] == depth && _keys[j] == _keys[i])
                {
                    group = _groups[j];
                    break;
                }
            }
            _depths[i] = depth;
            _groups[i] = group;
            _order[i] = ((long)depth << 42) | ((long)group << 21) | (long)i;
        }
        var order = _order.AsSpan(0, count);
        order.Sort();
        return order;
    }

    private static bool Overlap(in Rect a, in Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>Where a command draws, in target pixels (y down): its triangles' box, or its characters' as they are drawn.</summary>
    private unsafe Rect Bounds(UiDrawCommand command, int k, float height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (command.Kind == UiDrawKind.Triangles)
        {
            foreach (var vertex in command.Vertices)
            {
                var p = new Vector2(vertex.Position.X * k, height - (vertex.Position.Y * k));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        else
        {
            foreach (var glyph in command.Glyphs)
            {
                if (Place(glyph, k, height) is not { } place)
                {
                    continue;
                }
                // The rectangle the native text call fills: the glyph's box and its padding, scaled.
                var font = place.Font;
                if (font.Glyphs == null || font.Recs == null || font.GlyphCount <= 0)
                {
                    // No glyph table to measure by: a box of a few character sizes.
                    min = Vector2.Min(min, place.Position - new Vector2(place.Size));
                    max = Vector2.Max(max, place.Position + new Vector2(3f * place.Size));
                    continue;
                }
                var index = Math.Clamp(RL.GetGlyphIndex(font, glyph.Codepoint), 0, font.GlyphCount - 1);
                var scale = place.Size / Math.Max(1, font.BaseSize);
                var info = font.Glyphs[index];
                var rec = font.Recs[index];
                var corner = place.Position + (new Vector2(info.OffsetX - font.GlyphPadding, info.OffsetY - font.GlyphPadding) * scale);
                var extent = new Vector2(rec.Width + (2f * font.GlyphPadding), rec.Height + (2f * font.GlyphPadding)) * scale;
                // A pixel more each side for the filtered edge.
                min = Vector2.Min(min, corner - Vector2.One);
                max = Vector2.Max(max, corner + extent + Vector2.One);
            }
        }
        return min.X > max.X ? default : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Commands with equal keys draw alike (one texture, one clip, no mask); any other command
    /// gets a key of its own (its index, negated).
    /// </summary>
    private long BatchKey(UiDrawCommand command, int index, int k, int windowWidth, int windowHeight)
    {
        var own = -1L - index;
        if (command.Shape is not null)
        {
            return own;
        }
        long texture;
        if (command.Kind == UiDrawKind.Triangles)
        {
            var (id, flip) = TextureOf(command);
            texture = ((long)id << 1) | (flip ? 1L : 0L);
        }
        else
        {
            if (command.Glyphs.Count == 0)
            {
                return own;
            }
            if (AllKept(command, k, windowHeight * k))
            {
                // Every line from the kept picture, as a rectangle of it would be drawn.
                texture = (long)_runs.TextureId << 1;
            }
            else
            {
                var first = command.Glyphs[0];
                foreach (var glyph in command.Glyphs)
                {
                    if (glyph.PixelSize != first.PixelSize || glyph.Bold != first.Bold)
                    {
                        return own;
                    }
                }
                texture = (long)_fonts.Get(first.PixelSize * k, first.Bold).Texture.Id << 1;
            }
        }
        if (OverlaySpace.ClipBox(command.Clip, windowWidth, windowHeight, k) is { } clip)
        {
            // Under a clip each command sets its own scissor box anyway; the box in the key only
            // keeps clipped and unclipped draws apart (a shared key never reorders overlapping ones).
            texture ^= ((long)(uint)HashCode.Combine(clip.X, clip.Y, clip.Width, clip.Height) << 30) | (1L << 62);
        }
        return texture & long.MaxValue;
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
        _runs.Dispose();
        if (_shapeMask is { } shader)
        {
            RL.UnloadShader(shader);
            _shapeMask = null;
        }
        if (_plainProgram is { } plain)
        {
            RL.UnloadShader(plain);
            _plainProgram = null;
        }
    }

    private (uint Id, bool Flip) TextureOf(UiDrawCommand command) =>
        command.Texture is { } image ? (_texture(image)?.Id ?? Rlgl.GetTextureIdDefault(), false) : command.ExternalTexture switch
        {
            Texture2D texture => (texture.Id, false),
            RenderTexture2D target => (target.Texture.Id, true),
            _ => (Rlgl.GetTextureIdDefault(), false),
        };

    private void DrawTriangles(UiDrawCommand command, float k, float height)
    {
        // A render target's picture is stored bottom row first: its rows are read flipped.
        var (textureId, flip) = TextureOf(command);
        if (SortPlain(command, PlainUntextured && command.Shape is null, k) > 0)
        {
            // A software renderer spends most of an interface pixel on the filtered texture read,
            // and a plain rectangle would only read white there; drawn with a program that reads
            // none, its pixels come out the same.
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(PlainProgram());
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            var v = command.Vertices;
            foreach (var i in _plainQuads)
            {
                Quad(v[i], v[i + 4], v[i + 1], v[i + 2], k, height, flip);
            }
            Rlgl.End();
            RL.EndShaderMode();
            PlainDrawn += _plainQuads.Count;
        }
        // Everything goes as quads: a rectangle as its four corners (two triangles for the software
        // renderer to set up, not four), other triangles with the last corner repeated. The batch
        // then never changes draw mode between UI geometry and glyphs, which would reset its texture.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (i, quad) in _textured)
        {
            var v = command.Vertices;
            if (quad)
            {
                // Bottom-left, bottom-right, top-right, top-left: the same diagonal as the two triangles.
                Quad(v[i], v[i + 4], v[i + 1], v[i + 2], k, height, flip);
            }
            else
            {
                Quad(v[i], v[i + 1], v[i + 2], v[i + 2], k, height, flip);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    private readonly TexelRegions _texels = new();
    private readonly List<int> _plainQuads = [];
    private float _plainArea;

    /// <summary>Plain pixels a run must have for them to be drawn apart (see <see cref="SortPlain"/>).</summary>
    internal const float MinimumPlainPixels = 8000f;
    private readonly List<(int Start, bool Quad)> _textured = [];
    private readonly List<Rect> _texturedBounds = [];
    private Shader? _plainProgram;

    /// <summary>
    /// Sorts a run's drawn pieces into the plain rectangles drawn first without a texture read and
    /// the rest drawn after with it, in their order. A plain rectangle goes first only when it
    /// overlaps none of the textured pieces before it, so no blend changes order; fully
    /// see-through pieces are left out (a software renderer would still blend every pixel they
    /// cover). A run with fewer plain pixels than <see cref="MinimumPlainPixels"/> reads its
    /// texture throughout: the draw more costs the frame's thread more than the reads it saves.
    /// Returns the number of plain rectangles.
    /// </summary>
    private int SortPlain(UiDrawCommand command, bool plain, float k)
    {
        _plainQuads.Clear();
        _plainArea = 0f;
        _textured.Clear();
        _texturedBounds.Clear();
        var v = command.Vertices;
        var quads = command.QuadStarts;
        var q = 0;
        var i = 0;
        while (i + 2 < v.Count)
        {
            while (q < quads.Count && quads[q] < i)
            {
                q++;
            }
            if (q < quads.Count && quads[q] == i && i + 5 < v.Count && v[i + 3] == v[i] && v[i + 5] == v[i + 1])
            {
                if (v[i].Color.A > 0f)
                {
                    var box = Box(v, i, 6);
                    if (plain && _texels.Of(command, v, i) == TexelRegion.White && !OverlapsAny(box, _texturedBounds))
                    {
                        _plainQuads.Add(i);
                        _plainArea += box.Width * box.Height;
                    }
                    else
                    {
                        _textured.Add((i, true));
                        _texturedBounds.Add(box);
                    }
                }
                i += 6;
                continue;
            }
            if (v[i].Color.A > 0f || v[i + 1].Color.A > 0f || v[i + 2].Color.A > 0f)
            {
                _textured.Add((i, false));
                _texturedBounds.Add(Box(v, i, 3));
            }
            i += 3;
        }
        if (_plainQuads.Count > 0 && _plainArea * k * k < MinimumPlainPixels)
        {
            // Too few pixels to pay for a draw more on the frame's thread: all of it reads its texture.
            return SortPlain(command, false, k);
        }
        return _plainQuads.Count;
    }

    private static Rect Box(List<UiVertex> v, int start, int count)
    {
        var min = v[start].Position;
        var max = min;
        for (var i = start + 1; i < start + count; i++)
        {
            min = Vector2.Min(min, v[i].Position);
            max = Vector2.Max(max, v[i].Position);
        }
        return Rect.FromMinMax(min, max);
    }

    private static bool OverlapsAny(in Rect box, List<Rect> boxes)
    {
        foreach (var other in boxes)
        {
            if (Overlap(box, other))
            {
                return true;
            }
        }
        return false;
    }

    private Shader PlainProgram()
    {
        _plainProgram ??= RL.LoadShaderFromMemory(null, PlainSource);
        return _plainProgram.Value;
    }

    private const string PlainSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private static void Quad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d, float k, float height, bool flip)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Corner(a, k, height, flip);
        Corner(b, k, height, flip);
        Corner(c, k, height, flip);
        Corner(d, k, height, flip);
    }

    private static void Corner(in UiVertex vertex, float k, float height, bool flip)
    {
        var (r, g, b, a) = vertex.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(vertex.Uv.X, flip ? 1f - vertex.Uv.Y : vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X * k, height - (vertex.Position.Y * k));
    }

    private void DrawGlyphs(UiDrawCommand command, float k, float height)
    {
        var glyphs = command.Glyphs;
        for (int start = 0, end; start < glyphs.Count; start = end)
        {
            end = LineEnd(glyphs, start, k, height);
            if (Kept(command, start, end, k, height, out var origin) is { } kept)
            {
                DrawKept(kept, origin, glyphs[start].Color);
                continue;
            }
            for (var i = start; i < end; i++)
            {
                var glyph = glyphs[i];
                if (Place(glyph, k, height) is { } place)
                {
                    var (r, g, b, a) = glyph.Color.ToBytes();
                    RL.DrawTextCodepoint(place.Font, glyph.Codepoint, place.Position, place.Size, new Raylib_cs.Color(r, g, b, a));
                }
            }
        }
    }

    // A kept line as one rectangle of the kept picture, texel for pixel, tinted by the line's colour.
    private void DrawKept(TextRunCache.Entry kept, Vector2 origin, Pitlane.Engine.Rendering.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var uv = TextRunCache.Uv(kept);
        var x0 = origin.X + kept.BoxX;
        var y0 = origin.Y + kept.BoxY;
        var x1 = x0 + kept.Width;
        var y1 = y0 + kept.Height;
        Rlgl.SetTexture(_runs.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The face, size and top-left corner (target pixels) a character is drawn with; none when too small to draw.</summary>
    private (Font Font, float Size, Vector2 Position)? Place(in UiGlyph glyph, float k, float height)
    {
        var size = glyph.PixelSize * k;
        if (size < 1f)
        {
            return null;
        }
        var top = height - (glyph.BaselineLeft.Y * k) - (size * _metrics.CellAscentRatio);
        // Whole pixels keep small text crisp.
        return (_fonts.Get(size, glyph.Bold), size, new Vector2(MathF.Round(glyph.BaselineLeft.X * k), MathF.Round(top)));
    }
}
