using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Race.Scene;

/// <summary>The sun's look in one weather.</summary>
public sealed record WeatherLightProfile(Weather weather, float intensity, Color color, float shadowStength);

/// <summary>The sun's look for every weather, kept as the resource "Weather/WeatherLightProfileList".</summary>
public sealed class WeatherLightProfileList
{
    public const string ResourcePath = "Weather/WeatherLightProfileList";

    public List<WeatherLightProfile> weatherLightProfiles { get; init; } =
    [
        new(Weather.Sunny, 0.95f, Palette.SunLight, 1f),
        new(Weather.LittleRain, 0.72f, Palette.RainLight, 0.45f),
        new(Weather.HeavyRain, 0.5f, Palette.RainLight * Palette.Concrete, 0.2f),
        new(Weather.AfterRain, 0.85f, Color.Lerp(Palette.SunLight, Palette.RainLight, 0.5f), 0.7f),
    ];

    /// <summary>The list the resources hold, made and kept there on first use.</summary>
    public static WeatherLightProfileList Load(ResourceStore resources)
    {
        if (resources.Load<WeatherLightProfileList>(ResourcePath) is { } list)
        {
            return list;
        }

        var made = new WeatherLightProfileList();
        resources.RegisterAsset(ResourcePath, made);
        return made;
    }

    public WeatherLightProfile? For(int weather) => weatherLightProfiles.FirstOrDefault(p => (int)p.weather == weather);
}

/// <summary>
/// The weather's look in the circuit scene: the sun's intensity, colour and shadow strength and
/// the wetness of the road and verges, set when the race scene has loaded and blended over a
/// second when the weather changes.
/// </summary>
public sealed class WeatherLook : Component
{
    public const string ObjectName = "WeatherCondition";

    private readonly List<Material> m_materials = [];
    private EventService? m_events;
    private WeatherLightProfileList? m_profiles;
    private (int From, int To)? m_blend;
    private float m_elapsed;
    private MeshRenderer? m_sky;
    private bool m_pendingWeather;

    public Light? sceneLight { get; private set; }

    public IReadOnlyList<Material> weatherBasedMat => m_materials;

    protected override void Awake()
    {
        m_events = EventService.Instance ?? new SceneObject("EventService").AddComponent<EventService>();
        m_events.AddListener<OnRacingSceneLoaded>(OnRacingSceneLoaded);
        m_events.AddListener<OnWeatherChanged>(OnWeatherChanged);
    }

    protected override void OnDestroy()
    {
        m_events?.RemoveListener<OnRacingSceneLoaded>(OnRacingSceneLoaded);
        m_events?.RemoveListener<OnWeatherChanged>(OnWeatherChanged);
    }

    public void OnRacingSceneLoaded(OnRacingSceneLoaded e)
    {
        sceneLight = null;
        foreach (var light in Objects.FindAll<Light>())
        {
            if (light.Type == LightType.Directional)
            {
                sceneLight = light;
            }
        }

        m_profiles = WeatherLightProfileList.Load(SceneObject.Runtime.Resources);
        m_sky = Objects.FindByName(Sky.Name)?.GetComponent<MeshRenderer>();
        CollectMaterials();
        // The race announces its scene from inside its own set-up: its weather is read as soon
        // as the race is in place, before anything is drawn.
        m_pendingWeather = true;
        ShowCurrentWeather();
    }

    private void ShowCurrentWeather()
    {
        if (!m_pendingWeather || Objects.FindFirst<Model.RacingService>()?.Root is not { } root)
        {
            return;
        }

        m_pendingWeather = false;
        Show(root.Weather.current, root.Weather.current, 1f);
    }

    public void OnWeatherChanged(OnWeatherChanged e)
    {
        m_blend = (e.previous, e.current);
        m_elapsed = 0f;
        Show(e.previous, e.current, 0f);
    }

    /// <summary>Moves a running blend on by <paramref name="delta"/> seconds.</summary>
    public void Advance(float delta)
    {
        if (m_blend is not { } blend)
        {
            return;
        }

        m_elapsed += delta;
        var t = Math.Clamp(m_elapsed / WeatherCondition.transitionTime, 0f, 1f);
        Show(blend.From, blend.To, t);
        if (t >= 1f)
        {
            m_blend = null;
        }
    }

    protected override void Start() => ShowCurrentWeather();

    protected override void Update()
    {
        ShowCurrentWeather();
        Advance(Time.DeltaTime);
    }

    /// <summary>The look part-way (<paramref name="t"/> 0..1) from one weather to another.</summary>
    public void Show(int from, int to, float t)
    {
        var wet = WeatherCondition.wetnessValues;
        var wetness = Lerp(Wet(from), Wet(to), t);
        foreach (var material in m_materials)
        {
            material.SetFloat(Surfaces.WetnessProperty, wetness);
        }

        // The sky and the distance grey over as the road wets.
        var haze = Color.Lerp(Palette.SkyHorizon, Palette.RainSky, wetness);
        if (m_sky?.Material is { } sky)
        {
            sky.Color = Color.Lerp(Color.White, Palette.RainSky * new Color(1.25f, 1.25f, 1.25f), wetness);
        }

        foreach (var camera in Objects.FindAll<Camera>())
        {
            if (camera.Fog.Enabled)
            {
                camera.Fog = camera.Fog with { Color = haze, Start = 260f - (180f * wetness), End = 2600f - (1900f * wetness) };
                camera.ClearColor = haze;
            }
        }

        if (sceneLight is not null && m_profiles?.For(from) is { } a && m_profiles.For(to) is { } b)
        {
            sceneLight.Intensity = Lerp(a.intensity, b.intensity, t);
            sceneLight.Color = Color.Lerp(a.color, b.color, t) with { A = 1f };
            sceneLight.ShadowStrength = Lerp(a.shadowStength, b.shadowStength, t);
        }

        float Wet(int weather) => weather >= 0 && weather < wet.Length ? wet[weather] : 0f;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    // Under the object tagged "Terrain": its child "Terrain" (or "Terrains"), every object there with
    // a mesh, and of those the materials the weather wets.
    private void CollectMaterials()
    {
        m_materials.Clear();
        if (Objects.FindWithTag(CircuitBuilder.TerrainTag) is not { } tagged)
        {
            return;
        }

        Transform? terrain = null;
        for (var i = 0; i < tagged.Transform.ChildCount; i++)
        {
            var child = tagged.Transform.GetChild(i);
            if (child.SceneObject.Name == "Terrain" || (terrain is null && child.SceneObject.Name == "Terrains"))
            {
                terrain = child;
            }
        }

        if (terrain is null)
        {
            return;
        }

        foreach (var renderer in terrain.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Material is { } material && WeatherCondition.matNames.Contains(material.Name) && !m_materials.Contains(material))
            {
                m_materials.Add(material);
            }
        }
    }
}
