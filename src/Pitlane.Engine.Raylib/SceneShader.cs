using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The shaders every scene mesh is drawn with: one source whose features (lit surfaces with the
/// sun, its shadow map, up to eight point lights, sky and ground ambient, smoothness, wetness,
/// emission; car paint with three colours picked by the vertex colour, two paint sets, metal,
/// fresnel; unlit surfaces and see-through effects; a picture; fog where the view has it) are switched on per
/// program, so that each draw runs only what its material and the view need. A software
/// rasteriser runs both sides of every branch for every pixel, so one program switching on a
/// uniform would cost them all everywhere. Each material value named in
/// <see cref="ShaderProperties"/> is a uniform of the same name. Programs are compiled at first
/// use and owned here.
/// </summary>
public sealed class SceneShader : IDisposable
{
    /// <summary>The material map slot that carries the shadow map (slot numbers are the native layer's).</summary>
    public const int ShadowMapSlot = (int)MaterialMapIndex.Brdf;

    private const string VertexSource =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        #if defined(VERTEX_LIGHTING) || defined(PAINT_CORNERS)
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #endif
        #if defined(VERTEX_LIGHTING) && defined(POINTS) && !defined(TEXTURED)
        #define LAMP_CORNERS
        #endif
        #if defined(VERTEX_FOG) || defined(PAINT_CORNERS) || defined(LAMP_CORNERS)
        uniform vec4 colDiffuse;
        #endif
        #if defined(VERTEX_GLOSS) || defined(LAMP_CORNERS)
        uniform float _Wetness;
        #endif
        #ifdef VERTEX_GLOSS
        uniform float _Smoothness;
        out vec3 fragGloss;
        #endif
        #ifdef LAMP_CORNERS
        out vec3 fragLampBase;
        #endif
        #ifdef PAINT_CORNERS
        uniform vec4 _PaintA1;
        uniform vec4 _PaintA2;
        uniform vec4 _PaintA3;
        uniform vec4 _PaintB1;
        uniform vec4 _PaintB2;
        uniform vec4 _PaintB3;
        uniform float _LiverySwitcher;
        uniform float _Metalic;
        out vec4 fragPaint;
        #endif
        #if defined(VERTEX_FOG) || defined(LAMP_CORNERS)
        uniform vec4 _EmissionColor;
        #endif
        #ifdef VERTEX_FOG
        uniform float additive;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        #endif
        #if defined(VERTEX_LIGHTING) || defined(VERTEX_FOG) || defined(PAINT_CORNERS)
        out vec4 fragLight;
        #endif
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out float fragDistance;
        #if defined(VERTEX_LIGHTING) && defined(POINTS)
        flat out vec3 fragNormal;
        #else
        out vec3 fragNormal;
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The eye's distance for the fog, taken at the corners: across a face that is small
            // beside the fog's depth it changes almost linearly, and a pixel then skips a square
            // root and two interpolated values. Larger faces take it per pixel (PIXEL_FOG).
            fragDistance = length(viewPos - world.xyz);
        #ifdef SHADOW
            fragShadow = lightVP * world;
        #else
            fragShadow = vec4(0.0);
        #endif
            fragColor = vertexColor;
        #if defined(TEXTURED) || defined(SOFT_DOT) || defined(RING)
            fragTexCoord = vertexTexCoord;
        #else
            fragTexCoord = vec2(0.0);
        #endif
        #if defined(LIGHTING) || defined(POINTS)
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #else
            fragNormal = vec3(0.0, 1.0, 0.0);
        #endif
        #ifdef VERTEX_LIGHTING
            // A matte face with no shadow map and no lamps has the same light all over (the
            // shapes are flat-shaded), so it is worked out at the corners, with the vertex colour.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
        #ifdef VERTEX_GLOSS
            // A wet or glossy face out of every lamp's reach: its sun sheen changes slowly across
            // a face (no lamp sits close to it), so it is taken at the corners too, and the pixel
            // skips the highlight's power and two square roots. Wetness darkens the face.
            float wet = clamp(_Wetness, 0.0, 1.0);
            float smoothness = clamp(max(_Smoothness, wet * 0.85), 0.0, 1.0);
            vec3 h = normalize(normalize(viewPos - world.xyz) - sunDirection);
            fragGloss = sunColor * pow(max(dot(n, h), 0.0), mix(6.0, 96.0, smoothness)) * smoothness;
            light *= 1.0 - 0.45 * wet;
        #endif
        #ifdef LAMP_CORNERS
            // A lamp-lit face with no picture: the software renderer spends, on every pixel, work
            // for each value carried from the corners, so everything but the lamps' own light is
            // summed here into one colour, and the lamps get the wet-darkened colour they light.
            fragLampBase = colDiffuse.rgb * vertexColor.rgb * (1.0 - 0.45 * clamp(_Wetness, 0.0, 1.0));
            fragLight = vec4(colDiffuse.rgb * vertexColor.rgb * light + _EmissionColor.rgb, colDiffuse.a * vertexColor.a);
        #ifdef VERTEX_GLOSS
            fragLight.rgb += fragGloss;
        #endif
        #else
            fragLight = vec4(vertexColor.rgb * light, vertexColor.a);
        #endif
        #endif
        #ifdef PAINT_CORNERS
            // The paint picked by the vertex colour and its sun and sky light are the same all
            // over a flat face: worked out here, only the highlight and the rim stay per pixel.
            vec3 m = vertexColor.rgb;
            float rest = clamp(1.0 - (m.r + m.g + m.b), 0.0, 1.0);
            float b = clamp((_LiverySwitcher + 10.0) / 20.0, 0.0, 1.0);
            vec3 a = m.r * _PaintA1.rgb + m.g * _PaintA2.rgb + m.b * _PaintA3.rgb;
            vec3 c = m.r * _PaintB1.rgb + m.g * _PaintB2.rgb + m.b * _PaintB3.rgb;
            vec3 base = mix(a, c, b) + rest * colDiffuse.rgb;
            float metal = clamp(_Metalic, 0.0, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuse = sunColor * max(dot(n, -sunDirection), 0.0);
            fragPaint = vec4(base, colDiffuse.a * vertexColor.a);
            fragLight = vec4(base * (ambient * (1.0 - 0.6 * metal) + diffuse * (1.0 - 0.5 * metal)), 1.0);
        #endif
        #ifdef VERTEX_FOG
            // One colour all over a face (matte and flat-shaded, or unlit; no picture) under corner
            // fog changes linearly across it, so the whole colour is worked out here and a pixel
            // only takes it: in a software renderer the fog was most of such a pixel's cost.
        #ifdef VERTEX_LIGHTING
            vec3 c = colDiffuse.rgb * fragLight.rgb + _EmissionColor.rgb;
        #ifdef VERTEX_GLOSS
            c += fragGloss;
        #endif
            float alpha = colDiffuse.a * fragLight.a;
        #else
            vec3 c = colDiffuse.rgb * vertexColor.rgb;
            float alpha = colDiffuse.a * vertexColor.a;
        #endif
            float fog = fogOn * clamp((fragDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragLight = vec4(additive > 0.5 ? c * (1.0 - fog) : mix(c, fogColor, fog), alpha);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        in vec3 fragPosition;
        in float fragDistance;
        #if defined(VERTEX_LIGHTING) && defined(POINTS)
        // The faces are flat: one normal a face, taken from a corner rather than carried across.
        flat in vec3 fragNormal;
        #else
        in vec3 fragNormal;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShadow;
        #if defined(VERTEX_LIGHTING) || defined(VERTEX_FOG) || defined(PAINT_CORNERS)
        in vec4 fragLight;
        #endif
        #ifdef PAINT_CORNERS
        in vec4 fragPaint;
        #endif
        #if defined(VERTEX_LIGHTING) && defined(POINTS) && !defined(TEXTURED)
        #define LAMP_CORNERS
        in vec3 fragLampBase;
        #endif
        #if defined(VERTEX_GLOSS) && !defined(VERTEX_FOG) && !defined(LAMP_CORNERS)
        in vec3 fragGloss;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform float additive;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float _Smoothness;
        uniform float _Wetness;
        uniform vec4 _EmissionColor;
        uniform vec4 _PaintA1;
        uniform vec4 _PaintA2;
        uniform vec4 _PaintA3;
        uniform vec4 _PaintB1;
        uniform vec4 _PaintB2;
        uniform vec4 _PaintB3;
        uniform float _LiverySwitcher;
        uniform float _Metalic;
        uniform float _Fresnel_Power;
        out vec4 finalColor;

        #ifdef SHADOW
        float sunVisible()
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0004;
        #ifdef HARD_SHADOW
            // One tap, its edge a texel's step: the low detail's shadow.
            return p.z - bias > texture(shadowMap, p.xy).r ? 1.0 - shadowStrength : 1.0;
        #else
            float lit = 0.0;
            // Four taps half a texel apart soften the edge.
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            return 1.0 - shadowStrength * (1.0 - lit * 0.25);
        #endif
        }
        #endif

        // At the low detail a highlight's power x^s is (1 - (1 - x) s / 16)^16, four squarings: close
        // to it where the highlight shows, and far cheaper in software than the logarithm and
        // exponential a power takes.
        float squaredPower(float x, float s)
        {
            float h = max(1.0 - (1.0 - x) * s * 0.0625, 0.0);
            h *= h;
            h *= h;
            h *= h;
            return h * h;
        }

        #ifdef POINTS
        void addLamps(vec3 n, vec3 v, float shininess, float smoothness, inout vec3 diffuse, inout vec3 specular)
        {
            // The count is compiled in: with a count read from a uniform the software renderer ran
            // all eight rounds for every pixel (one lamp cost as much as two, about three quarters
            // of a wet lamp-lit road's shading).
            for (int i = 0; i < POINT_COUNT; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 0.0001);
                diffuse += pointColor[i] * max(dot(n, pl), 0.0) * fall;
        #if defined(SPECULAR) && defined(VERTEX_LIGHTING)
                specular += pointColor[i] * squaredPower(max(dot(n, normalize(pl + v)), 0.0), shininess) * smoothness * fall;
        #elif defined(SPECULAR)
                specular += pointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * smoothness * fall;
        #endif
            }
        }
        #endif

        void main()
        {
        #ifdef VERTEX_FOG
            finalColor = fragLight;
        #else
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 tex = colDiffuse;
        #endif
        #ifdef LAMP_CORNERS
            vec4 albedo = fragLight;
        #elif defined(VERTEX_LIGHTING)
            vec4 albedo = tex * fragLight;
        #else
            vec4 albedo = tex * fragColor;
        #endif
        #ifdef PAINT_CORNERS
            albedo = fragPaint;
        #elif defined(PAINT)
            vec3 m = fragColor.rgb;
            float rest = clamp(1.0 - (m.r + m.g + m.b), 0.0, 1.0);
            float b = clamp((_LiverySwitcher + 10.0) / 20.0, 0.0, 1.0);
            vec3 a = m.r * _PaintA1.rgb + m.g * _PaintA2.rgb + m.b * _PaintA3.rgb;
            vec3 c = m.r * _PaintB1.rgb + m.g * _PaintB2.rgb + m.b * _PaintB3.rgb;
            albedo = vec4(mix(a, c, b) + rest * tex.rgb, tex.a * fragColor.a);
        #endif
            vec3 color = albedo.rgb;
        #ifdef VERTEX_LIGHTING
        #ifndef LAMP_CORNERS
            color += _EmissionColor.rgb;
        #ifdef VERTEX_GLOSS
            color += fragGloss;
        #endif
        #endif
        #ifdef POINTS
            // The sun and the sky came from the corners; a lamp's pool is small beside a face and
            // falls off fast, so the lamps stay per pixel. The faces are flat: no normal to renormalise.
            float wet = clamp(_Wetness, 0.0, 1.0);
            float smoothness = clamp(max(_Smoothness, wet * 0.85), 0.0, 1.0);
        #ifdef SPECULAR
            vec3 v = normalize(viewPos - fragPosition);
        #else
            vec3 v = vec3(0.0);
        #endif
            vec3 diffuse = vec3(0.0);
            vec3 specular = vec3(0.0);
            addLamps(fragNormal, v, mix(6.0, 96.0, smoothness), smoothness, diffuse, specular);
        #ifdef LAMP_CORNERS
            color += fragLampBase * diffuse + specular;
        #else
            color += tex.rgb * fragColor.rgb * (1.0 - 0.45 * wet) * diffuse + specular;
        #endif
        #endif
        #endif
        #ifdef LIGHTING
            vec3 n = normalize(fragNormal);
        #ifdef SPECULAR
            vec3 v = normalize(viewPos - fragPosition);
        #else
            vec3 v = vec3(0.0);
        #endif
        #ifdef PAINT
            float wet = 0.0;
            float metal = clamp(_Metalic, 0.0, 1.0);
        #else
            float wet = clamp(_Wetness, 0.0, 1.0);
            float metal = 0.0;
        #endif
            float smoothness = clamp(max(_Smoothness, wet * 0.85), 0.0, 1.0);
            vec3 base = albedo.rgb * (1.0 - 0.45 * wet);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 l = -sunDirection;
        #ifdef SHADOW
            float shade = sunVisible();
        #else
            float shade = 1.0;
        #endif
            float shininess = mix(6.0, 96.0, smoothness);
            vec3 diffuse = sunColor * max(dot(n, l), 0.0) * shade;
        #if defined(SPECULAR) && defined(PAINT_CORNERS)
            // The low detail's paint takes the sun's highlight as the lamps' at this detail: its two
            // powers (highlight and rim) were a large part of a paint pixel's cost in software.
            vec3 specular = sunColor * squaredPower(max(dot(n, normalize(l + v)), 0.0), shininess) * smoothness * shade;
        #elif defined(SPECULAR)
            vec3 specular = sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * smoothness * shade;
        #else
            // Without gloss or wetness the highlight is zero: not worked out at all.
            vec3 specular = vec3(0.0);
        #endif
        #ifdef POINTS
            addLamps(n, v, shininess, smoothness, diffuse, specular);
        #endif
            vec3 tint = mix(vec3(1.0), base, metal);
        #ifdef PAINT_CORNERS
            color = fragLight.rgb + specular * tint;
        #else
            color = base * (ambient * (1.0 - 0.6 * metal) + diffuse * (1.0 - 0.5 * metal)) + specular * tint;
        #endif
        #ifdef PAINT
        #ifdef RIM_FOUR
            // The cars' rim power, 4, is two squarings: the same value without a power's logarithm and exponential.
            float rim = 1.0 - max(dot(n, v), 0.0);
            rim *= rim;
            rim *= rim;
        #else
            float rim = pow(1.0 - max(dot(n, v), 0.0), max(_Fresnel_Power, 0.1));
        #endif
            color += rim * ambientSky * (0.25 + smoothness * 0.5) * tint;
        #else
            color += _EmissionColor.rgb;
        #endif
        #endif
        #ifdef FOG
        #ifdef PIXEL_FOG
            float eyeDistance = length(viewPos - fragPosition);
        #else
            float eyeDistance = fragDistance;
        #endif
            float fog = fogOn * clamp((eyeDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Added light fades out in fog rather than turning into the fog colour.
            color = additive > 0.5 ? color * (1.0 - fog) : mix(color, fogColor, fog);
        #endif
            finalColor = vec4(color, albedo.a);
        #endif
        #ifdef SOFT_DOT
            // The shared soft dot's fall of alpha from its middle, (1 - d)^1.6, worked out rather
            // than read from its picture: a software renderer's filtered read of the picture, and
            // the fog it kept per pixel, cost more than these few products (within 4 levels of 255).
            // The picture's middle pixels lie off the very middle, so it never quite reaches 1.
            float rim = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 0.955);
            finalColor.a *= rim * (0.3 + 0.7 * rim);
        #endif
        #ifdef RING
            // The shared ring's cover worked out rather than read, in the picture's pixels (size,
            // outer radius, thickness). The picture ramps over one pixel at each edge, and a filtered
            // read of it magnified over one to two, as the edge falls between its pixels or on one:
            // a pixel and a half between.
            float fromMiddle = length((fragTexCoord - 0.5) * RING_SHAPE.x);
            float edge = abs(fromMiddle - RING_SHAPE.y + 0.5 * RING_SHAPE.z) - 0.5 * RING_SHAPE.z;
            finalColor.a *= clamp(0.5 - edge * (2.0 / 3.0), 0.0, 1.0);
        #endif
        }
        """;

    private const string DepthVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragmentSource =
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Dictionary<int, Variant> _variants = [];
    private readonly Variant _full;
    private readonly Vector3[] _pointPositions = new Vector3[SceneLighting.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[SceneLighting.MaxPointLights];
    private readonly float[] _pointRanges = new float[SceneLighting.MaxPointLights];
    private Vector3 _viewPos;
    private Vector3 _sunDirection = -Vector3.UnitY;
    private Vector3 _sunColor;
    private Vector3 _ambientSky = Vector3.One;
    private Vector3 _ambientGround = Vector3.One;
    private int _pointCount;
    // The lamps (bits in view order) that light car paint, and those the current draw carries.
    private int _paintLamps;
    private int _lamps;
    private int _lampCount;
    private Variant? _lastVariant;
    private Rendering.Material? _lastMaterial;
    private readonly Vector3[] _chosenPositions = new Vector3[SceneLighting.MaxPointLights];
    private readonly Vector3[] _chosenColors = new Vector3[SceneLighting.MaxPointLights];
    private readonly float[] _chosenRanges = new float[SceneLighting.MaxPointLights];
    private float _fogOn;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;
    private float _shadowStrength;
    private float _shadowTexel = 1f;
    // Bumped whenever a view or shadow value changes; each program catches up when next used.
    private int _viewStamp;
    private bool _disposed;

    public SceneShader()
    {
        // The program with every feature: if it compiles, every smaller one does.
        _full = Get(AllFeatures, SceneLighting.MaxPointLights);
        DepthShader = RL.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (!RL.IsShaderValid(DepthShader))
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver.");
        }
        Shader = _full.Shader;
    }

    /// <summary>The program with every feature on (the first compiled; any program serves a draw's fixed attributes).</summary>
    public Shader Shader { get; }

    /// <summary>Writes depth only: the shadow map's pass.</summary>
    public Shader DepthShader { get; }

    /// <summary>
    /// Lit surfaces drawn with no shadow map and no lamps have their light worked out per vertex
    /// rather than per pixel (the cheaper drawing of the low rendering quality). The shapes are
    /// flat-shaded, so a matte face looks the same either way; a glossy or wet one keeps its sun
    /// sheen, blended across the face from its corners.
    /// </summary>
    public bool VertexLighting { get; set; }

    /// <summary>Programs compiled so far.</summary>
    public int ProgramCount => _variants.Count;

    /// <summary>Light, ambient and fog of one camera's view, in draw space.</summary>
    public void SetView(Vector3 eye, IReadOnlyList<LightInfo> lights, in LightingInfo lighting, in Fog fog)
    {
        _viewPos = eye;
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        var points = 0;
        var paintLamps = 0;
        var haveSun = false;
        // Indexed: a foreach over the list's interface would allocate its enumerator every frame.
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var c = light.Color.ToVector4() * light.Intensity;
            if (light.Type == LightType.Directional && !haveSun)
            {
                haveSun = true;
                sunDirection = SceneSpace.Direction(light.Direction);
                sunColor = new Vector3(c.X, c.Y, c.Z);
            }
            else if (light.Type == LightType.Point && points < _pointPositions.Length)
            {
                _pointPositions[points] = SceneSpace.Point(light.Position);
                _pointColors[points] = new Vector3(c.X, c.Y, c.Z);
                _pointRanges[points] = light.Range;
                paintLamps |= light.LightsPaint ? 1 << points : 0;
                points++;
            }
        }
        _sunDirection = sunDirection.LengthSquared() > 0 ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        _sunColor = sunColor;
        // No light at all: colours show flat rather than black.
        _ambientSky = haveSun || points > 0 ? Rgb(lighting.AmbientSky) : Vector3.One;
        _ambientGround = haveSun || points > 0 ? Rgb(lighting.AmbientGround) : Vector3.One;
        _pointCount = points;
        _paintLamps = paintLamps;
        _fogOn = fog.Enabled ? 1f : 0f;
        _fogColor = Rgb(fog.Color);
        _fogRange = new Vector2(fog.Start, fog.End);
        _viewStamp++;
    }

    /// <summary>The sun's shadow map for the next draws; strength 0 switches it off.</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float strength, int size)
    {
        _lightViewProjection = lightViewProjection;
        _shadowStrength = strength;
        _shadowTexel = 1f / Math.Max(size, 1);
        _viewStamp++;
    }

    /// <summary>
    /// A face at most this share of the fog's depth (start to end) long takes its fog from its
    /// corners; the fog then strays by at most a few hundredths from the exact one.
    /// </summary>
    public const float CornerFogShare = 0.1f;

    /// <summary>
    /// The program for a material under the current view and shadow, with the material's named
    /// values set; the draw uses the returned program. <paramref name="longestEdge"/> is the
    /// longest edge of the mesh's faces in world units: faces long beside the fog's depth get
    /// their fog per pixel.
    /// </summary>
    public Shader SetMaterial(Rendering.Material material, float longestEdge = float.MaxValue, int lamps = -1)
    {
        ArgumentNullException.ThrowIfNull(material);
        ChooseLamps(material, lamps);
        var variant = Get(FeaturesFor(material, longestEdge));
        if (variant == _lastVariant && material == _lastMaterial && variant.ViewStamp == _viewStamp && (_lampCount == 0 || (variant.Lamps == _lamps && variant.LampStamp == _viewStamp)))
        {
            // The same material again in the same program and view (the next piece of a mesh, or
            // the next mesh sharing it): its values are in place; drawing changes no material.
            return variant.Shader;
        }
        _lastVariant = variant;
        _lastMaterial = material;
        if (variant.ViewStamp != _viewStamp)
        {
            Upload(variant);
        }
        if (_lampCount > 0 && (variant.Lamps != _lamps || variant.LampStamp != _viewStamp))
        {
            UploadLamps(variant);
        }
        var additive = material.Additive ? 1f : 0f;
        if (additive != variant.Additive)
        {
            variant.Additive = additive;
            RL.SetShaderValue(variant.Shader, variant.Locations[(int)Uniform.Additive], additive, ShaderUniformDataType.Float);
        }
        foreach (var p in ShaderProperties.For(material.Kind))
        {
            if (!variant.Properties.TryGetValue(p.Name, out var location) || location < 0)
            {
                continue;
            }
            var value = material.ShaderValue(p);
            if (p.Type == ShaderValueType.Float)
            {
                RL.SetShaderValue(variant.Shader, location, value.X, ShaderUniformDataType.Float);
            }
            else
            {
                RL.SetShaderValue(variant.Shader, location, value, ShaderUniformDataType.Vec4);
            }
        }
        return variant.Shader;
    }

    /// <summary>One bit per lamp of the current view (in its order) whose range reaches the box, local to <paramref name="world"/> (native layout).</summary>
    public int LampsReaching(in Matrix4x4 world, Vector3 min, Vector3 max) =>
        _pointCount == 0 ? 0 : LampReach.Mask(world, min, max, _pointPositions.AsSpan(0, _pointCount), _pointRanges.AsSpan(0, _pointCount));

    /// <summary>Lamps the view has: a draw of a mesh that may be anywhere carries all of them.</summary>
    public int PointCount => _pointCount;

    private void ChooseLamps(Rendering.Material material, int lamps)
    {
        var chosen = lamps & ((1 << _pointCount) - 1);
        if (material.Kind == MaterialKind.Paint)
        {
            chosen &= _paintLamps;
        }
        _lamps = chosen;
        _lampCount = System.Numerics.BitOperations.PopCount((uint)chosen);
    }

    /// <summary>
    /// What a draw of the material needs switched on under the current view, for a mesh whose
    /// longest face edge is <paramref name="longestEdge"/> world units.
    /// </summary>
    internal Features FeaturesFor(Rendering.Material material, float longestEdge = float.MaxValue) =>
        FeaturesFor(material, longestEdge, new DrawConditions(VertexLighting, _shadowStrength, _lampCount, _fogOn > 0f ? Math.Abs(_fogRange.Y - _fogRange.X) : -1f));

    /// <summary>
    /// What the view asks of a draw: corner lighting allowed (the low rendering quality), the sun
    /// shadow's strength (0: no map), the lamps reaching the piece, the fog's depth (negative: no fog).
    /// </summary>
    internal readonly record struct DrawConditions(bool VertexLighting, float ShadowStrength, int LampCount, float FogDepth);

    /// <summary>What a draw of the material needs switched on under <paramref name="view"/>.</summary>
    internal static Features FeaturesFor(Rendering.Material material, float longestEdge, in DrawConditions view)
    {
        var (vertexLighting, shadowStrength, lampCount, fogDepth) = view;
        var features = Features.None;
        if (material.Kind is MaterialKind.Lit or MaterialKind.Paint)
        {
            var glossy = material.GetFloat(ShaderProperties.Smoothness) > 0f || material.GetFloat(ShaderProperties.Wetness) > 0f;
            var corners = vertexLighting && material.Kind == MaterialKind.Lit && shadowStrength <= 0f;
            if (corners)
            {
                // The sun is far, so a glossy face's sheen from it changes slowly across the face:
                // it is taken at the corners with the rest of the sun and sky. Only a lamp's light,
                // close and falling off fast, is left to the pixel (highlights too when glossy).
                features |= Features.VertexLighting;
                if (glossy)
                {
                    features |= lampCount > 0 ? Features.VertexGloss | Features.Specular : Features.VertexGloss;
                }
            }
            else
            {
                features |= Features.Lighting;
            }
            if (material.Kind == MaterialKind.Paint)
            {
                // The paint's rim light reads the view direction too.
                features |= Features.Paint | Features.Specular;
                if (vertexLighting && shadowStrength <= 0f && lampCount == 0 && material.Texture is null && string.IsNullOrEmpty(material.TexturePath))
                {
                    features |= Features.PaintCorners;
                    if (material.GetFloat(ShaderProperties.FresnelPower) == RimFourPower)
                    {
                        features |= Features.RimFour;
                    }
                }
            }
            else if (glossy && !corners)
            {
                features |= Features.Specular;
            }
            if (shadowStrength > 0f)
            {
                // The four taps were a fifth of a lit pixel's cost on a software renderer.
                features |= vertexLighting ? Features.Shadow | Features.HardShadow : Features.Shadow;
            }
            if (lampCount > 0)
            {
                features |= Features.Points;
            }
        }
        var effect = vertexLighting && material.Kind is not (MaterialKind.Lit or MaterialKind.Paint) && string.IsNullOrEmpty(material.TexturePath);
        if (effect && ReferenceEquals(material.Texture, EffectTextures.SoftDot))
        {
            // Sprays and smoke at the low quality: their dot needs no picture, and without one their
            // colour and fog come whole from the corners.
            features |= Features.SoftDot;
        }
        else if (effect && ReferenceEquals(material.Texture, EffectTextures.Ring))
        {
            // The ground cursor round the player's car, large close to the camera: its filtered
            // read was most of its cost in software.
            features |= Features.Ring;
        }
        else if (material.Texture is not null || !string.IsNullOrEmpty(material.TexturePath))
        {
            features |= Features.Textured;
        }
        if (fogDepth >= 0f)
        {
            // Worked out for every pixel even when off, the fog was a third of an unlit picture's cost.
            features |= Features.Fog;
            if (longestEdge > CornerFogShare * fogDepth)
            {
                features |= Features.PixelFog;
            }
            else if ((features & (Features.Lighting | Features.Textured | Features.Points)) == 0)
            {
                features |= Features.VertexFog;
            }
        }
        return features;
    }

    /// <summary>The rim power the cars' paint is made with: at the low detail it is worked out by squaring.</summary>
    public const float RimFourPower = 4f;

    /// <summary>Where the full program reads a named value; -1 when the driver dropped it as unused.</summary>
    public int PropertyLocation(string name) => _full.Properties.TryGetValue(name, out var l) ? l : -1;

    // Where a program's key holds its number of lamps, above the feature bits.
    private const int PointCountShift = 16;

    private const Features AllFeatures = Features.Lighting | Features.Paint | Features.Textured | Features.Shadow | Features.Points | Features.Specular | Features.Fog | Features.PixelFog;

    private Variant Get(Features features) => Get(features, _lampCount);

    /// <summary>A program with lamps is made for one number of them.</summary>
    private Variant Get(Features features, int pointCount)
    {
        var points = (features & Features.Points) != 0 ? Math.Clamp(pointCount, 1, SceneLighting.MaxPointLights) : 0;
        var key = (int)features | (points << PointCountShift);
        if (_variants.TryGetValue(key, out var variant))
        {
            return variant;
        }
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var (flag, name) in s_defines)
        {
            if ((features & flag) != 0)
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }
        if (points > 0)
        {
            defines.Append("#define POINT_COUNT ").Append(points).Append('\n');
        }
        if ((features & Features.Ring) != 0)
        {
            defines.Append(System.FormattableString.Invariant($"#define RING_SHAPE vec3({EffectTextures.RingSize:0.0###}, {EffectTextures.RingRadius:0.0###}, {EffectTextures.RingThickness:0.0###})\n"));
        }
        var header = defines.ToString();
        var shader = RL.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        if (!RL.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver.");
        }
        variant = new Variant(shader);
        foreach (var u in Enum.GetValues<Uniform>())
        {
            variant.Locations[(int)u] = RL.GetShaderLocation(shader, s_uniformNames[(int)u]);
        }
        unsafe
        {
            // The native draw binds each material map's picture to the sampler its slot names.
            shader.Locs[(int)ShaderLocationIndex.MapBrdf] = RL.GetShaderLocation(shader, "shadowMap");
        }
        foreach (var kind in Enum.GetValues<MaterialKind>())
        {
            foreach (var p in ShaderProperties.For(kind))
            {
                variant.Properties[p.Name] = RL.GetShaderLocation(shader, p.Name);
            }
        }
        _variants[key] = variant;
        return variant;
    }

    /// <summary>The view's and the shadow's values into one program.</summary>
    private void Upload(Variant variant)
    {
        var shader = variant.Shader;
        var at = variant.Locations;
        variant.ViewStamp = _viewStamp;
        SetIfUsed(shader, at[(int)Uniform.ViewPos], _viewPos);
        SetIfUsed(shader, at[(int)Uniform.SunDirection], _sunDirection);
        SetIfUsed(shader, at[(int)Uniform.SunColor], _sunColor);
        SetIfUsed(shader, at[(int)Uniform.AmbientSky], _ambientSky);
        SetIfUsed(shader, at[(int)Uniform.AmbientGround], _ambientGround);
        if (at[(int)Uniform.FogOn] >= 0)
        {
            RL.SetShaderValue(shader, at[(int)Uniform.FogOn], _fogOn, ShaderUniformDataType.Float);
        }
        SetIfUsed(shader, at[(int)Uniform.FogColor], _fogColor);
        if (at[(int)Uniform.FogRange] >= 0)
        {
            RL.SetShaderValue(shader, at[(int)Uniform.FogRange], _fogRange, ShaderUniformDataType.Vec2);
        }
        if (at[(int)Uniform.LightVp] >= 0)
        {
            RL.SetShaderValueMatrix(shader, at[(int)Uniform.LightVp], _lightViewProjection);
        }
        if (at[(int)Uniform.ShadowStrength] >= 0)
        {
            RL.SetShaderValue(shader, at[(int)Uniform.ShadowStrength], _shadowStrength, ShaderUniformDataType.Float);
        }
        if (at[(int)Uniform.ShadowTexel] >= 0)
        {
            RL.SetShaderValue(shader, at[(int)Uniform.ShadowTexel], _shadowTexel, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The draw's lamps, in the view's order, into the first places of a program's lamp values.</summary>
    private void UploadLamps(Variant variant)
    {
        variant.Lamps = _lamps;
        variant.LampStamp = _viewStamp;
        var at = variant.Locations;
        if (at[(int)Uniform.PointPosition] < 0)
        {
            return;
        }
        var n = 0;
        for (var i = 0; i < _pointCount; i++)
        {
            if ((_lamps & (1 << i)) != 0)
            {
                _chosenPositions[n] = _pointPositions[i];
                _chosenColors[n] = _pointColors[i];
                _chosenRanges[n] = _pointRanges[i];
                n++;
            }
        }
        RL.SetShaderValueV(variant.Shader, at[(int)Uniform.PointPosition], _chosenPositions, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(variant.Shader, at[(int)Uniform.PointColor], _chosenColors, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(variant.Shader, at[(int)Uniform.PointRange], _chosenRanges, ShaderUniformDataType.Float, n);
    }

    private static void SetIfUsed(Shader shader, int location, Vector3 value)
    {
        if (location >= 0)
        {
            RL.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var variant in _variants.Values)
        {
            RL.UnloadShader(variant.Shader);
        }
        _variants.Clear();
        RL.UnloadShader(DepthShader);
    }

    /// <summary>The parts of the scene shader a program is compiled with.</summary>
    [Flags]
    internal enum Features
    {
        None = 0,
        Lighting = 1,
        Paint = 2,
        Textured = 4,
        Shadow = 8,
        VertexLighting = 16,
        Points = 32,
        Specular = 64,
        Fog = 128,
        PixelFog = 256,
        VertexFog = 512,
        PaintCorners = 1024,
        HardShadow = 2048,
        VertexGloss = 4096,
        SoftDot = 8192,
        RimFour = 16384,
        Ring = 32768,
    }

    private static readonly (Features Flag, string Name)[] s_defines =
    [
        (Features.Lighting, "LIGHTING"),
        (Features.Paint, "PAINT"),
        (Features.Textured, "TEXTURED"),
        (Features.Shadow, "SHADOW"),
        (Features.VertexLighting, "VERTEX_LIGHTING"),
        (Features.Points, "POINTS"),
        (Features.Specular, "SPECULAR"),
        (Features.Fog, "FOG"),
        (Features.PixelFog, "PIXEL_FOG"),
        (Features.VertexFog, "VERTEX_FOG"),
        (Features.PaintCorners, "PAINT_CORNERS"),
        (Features.SoftDot, "SOFT_DOT"),
        (Features.HardShadow, "HARD_SHADOW"),
        (Features.VertexGloss, "VERTEX_GLOSS"),
        (Features.RimFour, "RIM_FOUR"),
        (Features.Ring, "RING"),
    ];

    private enum Uniform
    {
        Additive,
        ViewPos,
        SunDirection,
        SunColor,
        AmbientSky,
        AmbientGround,
        PointPosition,
        PointColor,
        PointRange,
        ShadowStrength,
        ShadowTexel,
        LightVp,
        FogColor,
        FogRange,
        FogOn,
    }

    private static readonly string[] s_uniformNames =
    [
        "additive", "viewPos", "sunDirection", "sunColor", "ambientSky", "ambientGround", "pointPosition",
        "pointColor", "pointRange", "shadowStrength", "shadowTexel", "lightVP", "fogColor", "fogRange", "fogOn",
    ];

    /// <summary>One compiled program and the values it was last given.</summary>
    private sealed class Variant(Shader shader)
    {
        public Shader Shader { get; } = shader;

        public int[] Locations { get; } = new int[s_uniformNames.Length];

        public Dictionary<string, int> Properties { get; } = new(StringComparer.Ordinal);

        public int ViewStamp { get; set; } = -1;

        public float Additive { get; set; } = -1f;

        /// <summary>The lamps (bits in view order) its lamp values hold, as of <see cref="LampStamp"/>.</summary>
        public int Lamps { get; set; }

        public int LampStamp { get; set; } = -1;
    }
}
