using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.PostEffects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The picture effects: one full-picture shader per kind of effect (the rain drops shade only
/// their own pixels), and two pictures the size of the frame to pass the picture between several.
/// Owns its native shaders and pictures.
/// </summary>
public sealed class PostShaders : IDisposable
{
    private const string Header =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 size;
        uniform float time;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        """;

    private const string GlitchSource = Header +
        """
        uniform vec4 _ScanLineJitter;
        uniform vec4 _ColorDrift;
        void main()
        {
            vec2 uv = fragTexCoord;
            float row = floor(uv.y * size.y * 0.5);
            float jitter = hash(vec2(row, floor(_ColorDrift.y * 60.0))) * 2.0 - 1.0;
            jitter *= step(_ScanLineJitter.y, abs(jitter)) * _ScanLineJitter.x;
            float drift = sin(row * 0.05 + _ColorDrift.y) * _ColorDrift.x;
            vec4 a = texture(texture0, fract(vec2(uv.x + jitter, uv.y)));
            vec4 b = texture(texture0, fract(vec2(uv.x + jitter + drift, uv.y)));
            finalColor = vec4(a.r, b.g, a.b, 1.0);
        }
        """;

    // One lens drop per quad: the colour carries where the pixel lies from the drop's centre (red,
    // green), its radius (blue) and strength (alpha); the picture coordinate is the pixel's own.
    // Pixels of the quad outside the drop keep the copied picture under them.
    private static readonly string DropSource = FormattableString.Invariant(
        $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        // -1 where the picture's rows run up (stored bottom row first), 1 where they run down.
        uniform float rows;
        const float span = 0.32;
        void main()
        {
            vec2 d = (fragColor.rg - 0.5) * (2.0 * span);
            float r = fragColor.b * span;
            float inside = smoothstep(r, r * {{LensDrops.Plateau}}, length(d)) * fragColor.a;
            if (inside <= 0.0) discard;
            // Rows run down the drop.
            vec2 offset = vec2(d.x, d.y * rows) * inside * {{DropOffset}};
            vec3 c = texture(texture0, fragTexCoord - offset).rgb;
            finalColor = vec4(c + inside * {{DropLight}}, 1.0);
        }
        """);

    /// <summary>The drop shader's range of the offset from a drop's centre, in cell sides, each way.</summary>
    private const float DropSpan = 0.32f;

    // The native switch of the depth test, and the call that reads whether a switch is on (the binding has none).
    private const int DepthTest = 0x0B71;
    private static readonly unsafe delegate* unmanaged<int, byte> s_isEnabled = (delegate* unmanaged<int, byte>)NativeGl.Find("glIsEnabled");

    // How far a fully bending drop moves what it shows (a share of the picture per cell side off
    // its centre) and how much it brightens it.
    private const float DropOffset = 0.03f;
    private const float DropLight = 0.08f;

    private const string VignetteSource = Header +
        """
        uniform float intensity;
        uniform float smoothness;
        uniform vec3 tint;
        void main()
        {
            vec2 d = (fragTexCoord - 0.5) * vec2(size.x / size.y, 1.0);
            float edge = smoothstep(0.8 - smoothness, 0.8, length(d) * 1.2);
            vec3 c = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(mix(c, tint, edge * intensity), 1.0);
        }
        """;

    private const string GradeSource = Header +
        """
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec4 tint;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * exp2(exposure) * tint.rgb;
            c = (c - 0.5) * contrast + 0.5;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(clamp(mix(vec3(grey), c, saturation), 0.0, 1.0), 1.0);
        }
        """;

    private readonly Shader _glitch;
    private readonly Shader _drop;
    private readonly Shader _vignette;
    private readonly List<LensDrop> _drops = [];
    private readonly List<Rect> _pieces = [];
    private readonly List<Rect> _whole = [default];
    private readonly Shader _grade;
    private readonly Dictionary<(uint Shader, string Name), int> _locations = [];
    private RenderTexture2D _a;
    private RenderTexture2D _b;
    private bool _disposed;

    /// <summary>The share of an effect's rain drops drawn (1: all of them), as if the rain on the lens were lighter.</summary>
    public float DropShare { get; set; } = 1f;

    /// <summary>
    /// Whether each drop is shaded only where it changes the picture by half a step of colour or
    /// half a pixel of its place or more: a fading drop's rim changes nothing that shows, yet
    /// costs its pixels. Off, every drop is shaded out to its rim. A supersampled picture filtered
    /// down may show a pixel or two one step apart, so it is for the low detail.
    /// </summary>
    public bool TrimDrops { get; set; }

    public PostShaders()
    {
        _glitch = Load(GlitchSource);
        _drop = Load(DropSource);
        _vignette = Load(VignetteSource);
        _grade = Load(GradeSource);
    }

    // Pictures between effects when there are several, at the frame's size.
    private void Scratch(int width, int height)
    {
        if (_a.Texture.Width != width || _a.Texture.Height != height)
        {
            Release();
            _a = RL.LoadRenderTexture(width, height);
            _b = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_a.Texture, TextureFilter.Point);
            RL.SetTextureFilter(_b.Texture, TextureFilter.Point);
        }
    }

    /// <summary>Whether <see cref="Apply"/> writes every pixel of the picture it draws into: the last effect, rain on the lens, copies a whole picture under its drops.</summary>
    public static bool CopiesWholePicture(IReadOnlyList<PostEffect> effects) => effects is [.., RainDropsEffect];

    /// <summary>
    /// Runs the effects over <paramref name="source"/> and draws the result into <paramref name="final"/>
    /// (begun by the caller after). <paramref name="open"/> (picture pixels, top row first), when
    /// given, are the only parts the last effect shades: the rest is painted over opaquely later.
    /// <paramref name="topRowFirst"/>: the source and the final picture are both stored top row
    /// first (see <see cref="FrameTarget.TopRowFirst"/>); the pictures between effects never are.
    /// </summary>
    public void Apply(IReadOnlyList<PostEffect> effects, float time, RenderTexture2D source, RenderTexture2D final, IReadOnlyList<Rect>? open = null, bool topRowFirst = false)
    {
        if (effects.Count > 1)
        {
            Scratch(source.Texture.Width, source.Texture.Height);
        }
        var from = source;
        var fromTopFirst = topRowFirst;
        var to = _a;
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var into = last ? final : to;
            var intoTopFirst = last && topRowFirst;
            if (effects[i] is RainDropsEffect rain)
            {
                DrawDrops(rain, time, from, fromTopFirst, into, intoTopFirst, last ? open : null);
                (from, fromTopFirst, to) = (into, intoTopFirst, Other(into));
                continue;
            }
            Begin(into, intoTopFirst);
            var shader = Prepare(effects[i], time, from.Texture.Width, from.Texture.Height);
            RL.BeginShaderMode(shader);
            if (last && open is not null && from.Texture.Width == into.Texture.Width && from.Texture.Height == into.Texture.Height)
            {
                var rows = from.Texture.Height;
                foreach (var r in open)
                {
                    // The same flip, on the rows of this part only.
                    var part = fromTopFirst ? new Rectangle(r.X, r.Y, r.Width, r.Height) : new Rectangle(r.X, rows - r.Y - r.Height, r.Width, -r.Height);
                    RL.DrawTexturePro(from.Texture, part, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
                }
            }
            else
            {
                // Render targets are stored bottom row first; a negative source height keeps them upright.
                var rows = fromTopFirst ? from.Texture.Height : -from.Texture.Height;
                RL.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, rows), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            RL.EndShaderMode();
            if (intoTopFirst)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
            RL.EndTextureMode();
            (from, fromTopFirst, to) = (into, intoTopFirst, Other(into));
        }
    }

    // Drawing into a picture; one stored top row first is drawn with its rows turned, and with
    // them every quad's winding, so nothing may be culled by it.
    private static void Begin(RenderTexture2D into, bool topRowFirst)
    {
        RL.BeginTextureMode(into);
        if (topRowFirst)
        {
            FrameTarget.TurnRows(into.Texture.Width, into.Texture.Height);
            Rlgl.DisableBackfaceCulling();
        }
    }

    // The scratch picture the next effect draws into: never the one it reads, nor the source.
    private RenderTexture2D Other(RenderTexture2D drawn) => drawn.Id == _a.Id ? _b : _a;

    /// <summary>
    /// The picture copied as it is (a straight copy of rows, not shaded pixel by pixel), then each
    /// drop shaded over it on its own quad, in the open parts only, reading the picture it bends:
    /// a full-picture pass cost a software renderer as much as a third of the scene.
    /// </summary>
    private unsafe void DrawDrops(RainDropsEffect rain, float time, RenderTexture2D from, bool fromTopFirst, RenderTexture2D into, bool intoTopFirst, IReadOnlyList<Rect>? open)
    {
        var width = into.Texture.Width;
        var height = into.Texture.Height;
        Begin(into, intoTopFirst);
        FrameTarget.CopyRows(from.Id, into.Id, from.Texture.Width, from.Texture.Height, width, height, fromTopFirst != intoTopFirst);
        LensDrops.Place(width, height, time, rain.Intensity * DropShare, _drops);
        if (open is null)
        {
            _whole[0] = new Rect(0, 0, width, height);
            open = _whole;
        }
        // The drops lie over the copy whatever its depth: tested against a cleared plane, every
        // one passed, and a software renderer read and wrote the depth of each drop's pixels.
        Rlgl.DrawRenderBatchActive();
        var depthTested = s_isEnabled != null && s_isEnabled(DepthTest) != 0;
        Rlgl.DisableDepthTest();
        RL.BeginShaderMode(_drop);
        Set(_drop, "rows", fromTopFirst ? 1f : -1f);
        // Every pixel of a quad is written whole: nothing to blend.
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(from.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var drop in _drops)
        {
            LensDrops.Clip(TrimDrops ? drop.Reaching(Least(drop, width, height)) : drop.Bounds, open, _pieces);
            var radius = (byte)MathF.Round(drop.Radius / DropSpan * 255f);
            var strength = (byte)MathF.Round(drop.Strength * 255f);
            foreach (var p in _pieces)
            {
                DropCorner(drop, p.X, p.Y, radius, strength, width, height, fromTopFirst);
                DropCorner(drop, p.X, p.YMax, radius, strength, width, height, fromTopFirst);
                DropCorner(drop, p.XMax, p.YMax, radius, strength, width, height, fromTopFirst);
                DropCorner(drop, p.XMax, p.Y, radius, strength, width, height, fromTopFirst);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        if (depthTested)
        {
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableColorBlend();
        if (intoTopFirst)
        {
            Rlgl.EnableBackfaceCulling();
        }
        RL.EndTextureMode();
    }

    private static void DropCorner(in LensDrop drop, float x, float y, byte radius, byte strength, int width, int height, bool fromTopFirst)
    {
        var dx = (x - drop.Centre.X) / drop.Cell;
        var dy = (y - drop.Centre.Y) / (drop.Cell * LensDrops.Tall);
        Rlgl.Color4ub(Channel(dx), Channel(dy), radius, strength);
        // The picture is read where the pixel is, in whichever way its rows are stored.
        Rlgl.TexCoord2f(x / width, fromTopFirst ? y / height : 1f - (y / height));
        Rlgl.Vertex2f(x, y);
    }

    // The least bend that still shows: half a step of an 8-bit colour, or half a pixel of offset
    // at the drop's rim, whichever comes first.
    private static float Least(in LensDrop drop, int width, int height) =>
        MathF.Min(0.5f / (255f * DropLight), 0.5f / (DropOffset * MathF.Max(drop.Radius, 1e-3f) * Math.Max(width, height)));

    private static byte Channel(float offset) => (byte)Math.Clamp(MathF.Round((0.5f + (offset / (2f * DropSpan))) * 255f), 0f, 255f);

    private Shader Prepare(PostEffect effect, float time, int width, int height)
    {
        var shader = effect switch
        {
            PictureHookEffect => _glitch,
            VignetteEffect => _vignette,
            _ => _grade,
        };
        Set(shader, "size", new Vector2(width, height));
        Set(shader, "time", time);
        switch (effect)
        {
            case PictureHookEffect hook:
                foreach (var p in ShaderProperties.For(MaterialKind.Glitch))
                {
                    Set(shader, p.Name, hook.Material.ShaderValue(p));
                }
                break;
            case VignetteEffect vignette:
                Set(shader, "intensity", vignette.Intensity);
                Set(shader, "smoothness", vignette.Smoothness);
                Set(shader, "tint", new Vector3(vignette.Color.R, vignette.Color.G, vignette.Color.B));
                break;
            case ColorGradeEffect grade:
                Set(shader, "exposure", grade.Exposure);
                Set(shader, "contrast", grade.Contrast);
                Set(shader, "saturation", grade.Saturation);
                Set(shader, "tint", grade.Tint.ToVector4());
                break;
        }
        return shader;
    }

    private void Set(Shader shader, string name, float value) => RL.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Float);

    private void Set(Shader shader, string name, Vector2 value) => RL.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec2);

    private void Set(Shader shader, string name, Vector3 value) => RL.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec3);

    private void Set(Shader shader, string name, Vector4 value) => RL.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// A uniform's place, asked of the driver once per shader and name: asking is a query, which a
    /// driver running on its own thread answers only after finishing everything queued before it.
    /// </summary>
    private int Location(Shader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out var location))
        {
            location = RL.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = location;
        }
        return location;
    }

    private static Shader Load(string fragment)
    {
        var shader = RL.LoadShaderFromMemory(null, fragment);
        if (!RL.IsShaderValid(shader))
        {
            throw new InvalidOperationException("A picture effect's shader did not compile on this graphics driver.");
        }
        return shader;
    }

    private void Release()
    {
        if (_a.Id != 0)
        {
            RL.UnloadRenderTexture(_a);
            RL.UnloadRenderTexture(_b);
            _a = default;
            _b = default;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
        RL.UnloadShader(_glitch);
        RL.UnloadShader(_drop);
        RL.UnloadShader(_vignette);
        RL.UnloadShader(_grade);
    }
}
