using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The three headquarters scenes: "HQ" carries the top bar with the player's name, level and
/// currencies; "MainView_Garage" the ground, the camera and the buildings; "Garage_HQ" the garage.
/// </summary>
public static class HeadquartersScenes
{
    public static readonly Color Sky = Color.FromBytes(135, 190, 235);
    public static readonly Color Grass = Color.FromBytes(92, 150, 84);
    public static readonly Color Concrete = Color.FromBytes(190, 192, 196);
    public static readonly Color BarColor = Color.FromBytes(18, 32, 64, 230);

    // The buildings of the headquarters as blocks: name, size, place, colour.
    private static readonly (string Name, Vector3 Size, Vector3 Position, Color Color)[] Buildings =
    [
        ("Headquarters", new Vector3(8f, 6f, 6f), new Vector3(0f, 3f, 14f), Color.FromBytes(40, 110, 220)),
        ("Factory", new Vector3(7f, 4f, 5f), new Vector3(-11f, 2f, 10f), Color.FromBytes(220, 50, 47)),
        ("Research", new Vector3(5f, 5f, 5f), new Vector3(11f, 2.5f, 10f), Color.FromBytes(245, 190, 40)),
        ("Driver Academy", new Vector3(5f, 3f, 4f), new Vector3(-9f, 1.5f, 22f), Color.FromBytes(166, 108, 255)),
        ("Sponsors", new Vector3(4f, 7f, 4f), new Vector3(9f, 3.5f, 22f), Color.FromBytes(94, 182, 97)),
    ];

    public static void BuildShell()
    {
        SceneKit.Panel("Top Bar", new Rect(0, 2036, 1126, 200), BarColor, sortOrder: 10);
        SceneKit.Panel("Top Bar Stripe", new Rect(0, 2036, 1126, 8), Color.FromBytes(230, 57, 70), sortOrder: 11);
        var name = SceneKit.Text("Player Name", string.Empty, 40, 2150, 52, Color.White, sortOrder: 12);
        var level = SceneKit.Text("Player Level", string.Empty, 40, 2075, 40, Color.FromBytes(190, 205, 235), sortOrder: 12);
        var cash = SceneKit.Text("Cash", string.Empty, 640, 2150, 44, Color.FromBytes(94, 182, 97), sortOrder: 12);
        var credits = SceneKit.Text("Credits", string.Empty, 640, 2075, 44, Color.FromBytes(255, 201, 60), sortOrder: 12);
        new SceneObject("HQ Shell").AddComponent<HeadquartersShell>().Bind(name, level, cash, credits);
    }

    public static void BuildMainView()
    {
        SceneKit.Camera("Main Camera", new Vector3(0f, 36f, -30f), new Vector3(0f, 0f, 12f), Sky, fieldOfView: 55f);
        SceneKit.Sun(new Vector3(0.4f, -1f, 0.6f), Color.FromBytes(255, 244, 225));
        SceneKit.Shape("Ground", MeshBuilder.Plane(200f, 200f), Grass, Vector3.Zero);
        SceneKit.Shape("Plaza", MeshBuilder.Box(new Vector3(34f, 0.05f, 34f)), Concrete, new Vector3(0f, 0.025f, 10f));
        foreach (var (name, size, position, color) in Buildings)
        {
            SceneKit.Shape(name, MeshBuilder.Box(size), color, position);
        }
    }

    public static void BuildGarage()
    {
        SceneKit.Shape("Garage", MeshBuilder.Box(new Vector3(10f, 3.5f, 5f)), Color.FromBytes(70, 72, 78), new Vector3(0f, 1.75f, -2f));
        SceneKit.Shape("Garage Door", MeshBuilder.Box(new Vector3(6f, 2.6f, 0.2f)), Color.FromBytes(235, 235, 235), new Vector3(0f, 1.3f, -4.55f));
    }
}

/// <summary>The headquarters' top bar: the player's name, level and currencies, kept up to date; starts the ambience.</summary>
public sealed class HeadquartersShell : Component
{
    public const float AmbianceVolume = 0.015f;

    private OverlayText? m_name;
    private OverlayText? m_level;
    private OverlayText? m_cash;
    private OverlayText? m_credits;

    public void Bind(OverlayText name, OverlayText level, OverlayText cash, OverlayText credits)
    {
        m_name = name;
        m_level = level;
        m_cash = cash;
        m_credits = credits;
    }

    protected override void Start()
    {
        var music = MusicManager.Instance;
        if (music.playedMusic != MusicManager.HqAmbiance)
        {
            music.PlaySoundLoop(MusicManager.HqAmbiance, AmbianceVolume);
        }
    }

    protected override void Update()
    {
        var users = UserService.Instance;
        var user = users.user ?? LoadingService.Instance.userInfo;
        var culture = CultureInfo.InvariantCulture;
        Set(m_name, user?.username is { Length: > 0 } name ? name : "Player");
        Set(m_level, "Level " + (user?.level ?? 1).ToString(culture));
        Set(m_cash, "Cash " + users.GetCurrency("SOFT").ToString("N0", culture));
        Set(m_credits, "Credits " + users.GetCurrency("HARD").ToString("N0", culture));
    }

    private static void Set(OverlayText? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
