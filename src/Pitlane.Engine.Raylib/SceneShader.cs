using System.Numerics;
using Pitlane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The one shader every scene mesh is drawn with. Its kind switch covers lit surfaces (sun with
/// its shadow map, up to eight point lights, sky and ground ambient, smoothness, wetness,
/// emission), car paint (three colours picked by the vertex colour, two paint sets, metal,
/// fresnel), unlit surfaces and see-through effects; fog applies to all of them. Each material
/// value named in <see cref="ShaderProperties"/> is a uniform of the same name. Owns its native
/// shader.
/// </summary>
public sealed class SceneShader : IDisposable
{
    /// <summary>The material map slot that carries the shadow map (slot numbers are the native layer's).</summary>
    public const int ShadowMapSlot = (int)MaterialMapIndex.Brdf;

    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragShadow = lightVP * world;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform int kind;
        uniform float additive;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform float shadowOn;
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

        float sunVisible()
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0004;
            float lit = 0.0;
            // Four taps half a texel apart soften the edge.
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            return 1.0 - shadowStrength * (1.0 - lit * 0.25);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
            vec4 albedo = tex * fragColor;
            if (kind == 1)
            {
                vec3 m = fragColor.rgb;
                float rest = clamp(1.0 - (m.r + m.g + m.b), 0.0, 1.0);
                float b = clamp((_LiverySwitcher + 10.0) / 20.0, 0.0, 1.0);
                vec3 a = m.r * _PaintA1.rgb + m.g * _PaintA2.rgb + m.b * _PaintA3.rgb;
                vec3 c = m.r * _PaintB1.rgb + m.g * _PaintB2.rgb + m.b * _PaintB3.rgb;
                albedo = vec4(mix(a, c, b) + rest * tex.rgb, tex.a * fragColor.a);
            }
            vec3 color = albedo.rgb;
            if (kind <= 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                // Uniforms keep the last material's values: read each kind's own only.
                float wet = kind == 0 ? clamp(_Wetness, 0.0, 1.0) : 0.0;
                float smoothness = clamp(max(_Smoothness, wet * 0.85), 0.0, 1.0);
                float metal = kind == 1 ? clamp(_Metalic, 0.0, 1.0) : 0.0;
                vec3 base = albedo.rgb * (1.0 - 0.45 * wet);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 l = -sunDirection;
                float shade = sunVisible();
                float shininess = mix(6.0, 96.0, smoothness);
                vec3 diffuse = sunColor * max(dot(n, l), 0.0) * shade;
                vec3 specular = sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * smoothness * shade;
                for (int i = 0; i < 8; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
                    fall *= fall;
                    vec3 pl = d / max(dist, 0.0001);
                    diffuse += pointColor[i] * max(dot(n, pl), 0.0) * fall;
                    specular += pointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * smoothness * fall;
                }
                vec3 tint = mix(vec3(1.0), base, metal);
                color = base * (ambient * (1.0 - 0.6 * metal) + diffuse * (1.0 - 0.5 * metal)) + specular * tint;
                if (kind == 1)
                {
                    float rim = pow(1.0 - max(dot(n, v), 0.0), max(_Fresnel_Power, 0.1));
                    color += rim * ambientSky * (0.25 + smoothness * 0.5) * tint;
                }
                if (kind == 0) color += _EmissionColor.rgb;
            }
            float fog = fogOn * clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Added light fades out in fog rather than turning into the fog colour.
            color = additive > 0.5 ? color * (1.0 - fog) : mix(color, fogColor, fog);
            finalColor = vec4(color, albedo.a);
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

    private readonly int _kind;
    private readonly int _additive;
    private readonly int _viewPos;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _pointCount;
    private readonly int _pointPosition;
    private readonly int _pointColor;
    private readonly int _pointRange;
    private readonly int _shadowOn;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _lightVp;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _fogOn;
    private readonly Dictionary<string, int> _properties = new(StringComparer.Ordinal);
    private readonly Vector3[] _pointPositions = new Vector3[SceneLighting.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[SceneLighting.MaxPointLights];
    private readonly float[] _pointRanges = new float[SceneLighting.MaxPointLights];
    private int _lastKind = -1;
    private float _lastAdditive = -1f;
    private bool _disposed;

    public unsafe SceneShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        DepthShader = RL.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (!RL.IsShaderValid(Shader) || !RL.IsShaderValid(DepthShader))
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver.");
        }
        _kind = Location("kind");
        _additive = Location("additive");
        _viewPos = Location("viewPos");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _pointCount = Location("pointCount");
        _pointPosition = Location("pointPosition");
        _pointColor = Location("pointColor");
        _pointRange = Location("pointRange");
        _shadowOn = Location("shadowOn");
        _shadowStrength = Location("shadowStrength");
        _shadowTexel = Location("shadowTexel");
        _lightVp = Location("lightVP");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _fogOn = Location("fogOn");
        // The native draw binds each material map's picture to the sampler its slot names.
        Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Location("shadowMap");
        foreach (var kind in Enum.GetValues<MaterialKind>())
        {
            foreach (var p in ShaderProperties.For(kind))
            {
                _properties[p.Name] = Location(p.Name);
            }
        }
    }

    public Shader Shader { get; }

    /// <summary>Writes depth only: the shadow map's pass.</summary>
    public Shader DepthShader { get; }

    /// <summary>Light, ambient and fog of one camera's view, in draw space.</summary>
    public void SetView(Vector3 eye, IReadOnlyList<LightInfo> lights, in LightingInfo lighting, in Fog fog)
    {
        Set(_viewPos, eye);
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        var points = 0;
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
                points++;
            }
        }
        Set(_sunDirection, sunDirection.LengthSquared() > 0 ? Vector3.Normalize(sunDirection) : -Vector3.UnitY);
        Set(_sunColor, sunColor);
        // No light at all: colours show flat rather than black.
        var sky = haveSun || points > 0 ? Rgb(lighting.AmbientSky) : Vector3.One;
        var ground = haveSun || points > 0 ? Rgb(lighting.AmbientGround) : Vector3.One;
        Set(_ambientSky, sky);
        Set(_ambientGround, ground);
        RL.SetShaderValue(Shader, _pointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            RL.SetShaderValueV(Shader, _pointPosition, _pointPositions, ShaderUniformDataType.Vec3, points);
            RL.SetShaderValueV(Shader, _pointColor, _pointColors, ShaderUniformDataType.Vec3, points);
            RL.SetShaderValueV(Shader, _pointRange, _pointRanges, ShaderUniformDataType.Float, points);
        }
        RL.SetShaderValue(Shader, _fogOn, fog.Enabled ? 1f : 0f, ShaderUniformDataType.Float);
        Set(_fogColor, Rgb(fog.Color));
        RL.SetShaderValue(Shader, _fogRange, new Vector2(fog.Start, fog.End), ShaderUniformDataType.Vec2);
    }

    /// <summary>The sun's shadow map for the next draws; strength 0 switches it off.</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float strength, int size)
    {
        RL.SetShaderValueMatrix(Shader, _lightVp, lightViewProjection);
        RL.SetShaderValue(Shader, _shadowOn, strength > 0f ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _shadowTexel, 1f / Math.Max(size, 1), ShaderUniformDataType.Float);
    }

    /// <summary>The material's kind and its named values for the next draw.</summary>
    public void SetMaterial(Rendering.Material material)
    {
        var kind = material.Kind switch
        {
            MaterialKind.Lit => 0,
            MaterialKind.Paint => 1,
            MaterialKind.Unlit => 2,
            _ => 3,
        };
        if (kind != _lastKind)
        {
            _lastKind = kind;
            RL.SetShaderValue(Shader, _kind, kind, ShaderUniformDataType.Int);
        }
        var additive = material.Additive ? 1f : 0f;
        if (additive != _lastAdditive)
        {
            _lastAdditive = additive;
            RL.SetShaderValue(Shader, _additive, additive, ShaderUniformDataType.Float);
        }
        foreach (var p in ShaderProperties.For(material.Kind))
        {
            if (!_properties.TryGetValue(p.Name, out var location) || location < 0)
            {
                continue;
            }
            var value = material.ShaderValue(p);
            if (p.Type == ShaderValueType.Float)
            {
                RL.SetShaderValue(Shader, location, value.X, ShaderUniformDataType.Float);
            }
            else
            {
                RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
            }
        }
    }

    /// <summary>Where the shader reads a named value; -1 when the driver dropped it as unused.</summary>
    public int PropertyLocation(string name) => _properties.TryGetValue(name, out var l) ? l : -1;

    private int Location(string name) => RL.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RL.UnloadShader(Shader);
        RL.UnloadShader(DepthShader);
    }
}
