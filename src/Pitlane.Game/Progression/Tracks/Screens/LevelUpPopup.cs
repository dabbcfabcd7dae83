/*
 * Runs the celebration that ProgressionManager opens through the popup host when a level or league
 * animation is served. Build lays out the picture once and stores the rays, cup, sparks and title
 * in the component. OnEnable then restarts the clock, writes the title and relaunches the sparks
 * for each showing, and Update moves everything from that clock and the frame time. The manager's
 * AnimationIsLeague picks the text and colours, so it has to be set before the popup is switched
 * on, as StartAnim does.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Progression.Tracks.Screens;

/// <summary>
/// The level-up (or league-up) celebration: a cup drawn in code with its rays turning behind it,
/// two bursts of sparks in the animation's two colours, the new level or division, and the
/// button that opens the track.
/// </summary>
public sealed class LevelUpPopup : PopupInfo
{
    /// <summary>
    /// The manager passes this name to ShowPanel to open the popup, to hide it on Continue, and to
    /// put it away when the headquarters goes.
    /// </summary>
    public const string TemplateName = "LevelUp";

    private const int SparkCount = 48;

    private RectTransform? m_rays;
    private RectTransform? m_cup;
    /// <summary>
    /// Life is the spark's age in seconds; below zero it is still waiting to launch. The entries
    /// are value tuples, so a changed one must be written back to its index.
    /// </summary>
    private readonly List<(Image Spark, Vector2 Velocity, float Life)> m_sparks = [];
    private float m_time;
    /// <summary>
    /// The fixed seed gives each new popup the same sequence of sparks, while later showings of one
    /// popup carry on along it.
    /// </summary>
    private readonly Random m_random = new(7);

    public Color levelColor1 = Palette.Experience;
    public Color levelColor2 = Palette.Warning;
    public Color leagueColor1 = Palette.Cups;
    public Color leagueColor2 = Palette.MedalSilver;

    /// <summary>
    /// Title and sparks exist only once Build has filled them in, so an enable that comes earlier
    /// writes no text and launches nothing.
    /// </summary>
    protected override void OnEnable()
    {
        m_time = 0f;
        var league = ProgressionManager.Instance?.AnimationIsLeague ?? false;
        if (Title is { } title)
        {
            title.Text = league
                ? Localiser.Current.Get("Generic.Division") + " " + LeagueUpService.Instance.Division.ToString(CultureInfo.InvariantCulture)
                : Localiser.Current.Get("LevelProgression.Level", LevelUpService.Instance.PlayerLevel.ToString(Localiser.Current.Culture));
        }

        SetParticlesColor(league ? leagueColor1 : levelColor1, league ? leagueColor2 : levelColor2);
    }

    /// <summary>
    /// PanelHidden only raises a flag that the manager reads in its next Update. When Continue
    /// swaps this popup for a track, the track is already showing by then, so the queue stays held.
    /// </summary>
    protected override void OnDisable() => ProgressionManager.Instance?.PanelHidden();

    /// <summary>Every spark restarts from the cup, tinted between the two colours.</summary>
    public void SetParticlesColor(Color a, Color b)
    {
        for (var i = 0; i < m_sparks.Count; i++)
        {
            var t = (float)m_random.NextDouble();
            // Directions cover the full circle and speeds run from 260 to 680 units a second.
            var angle = (float)(m_random.NextDouble() * Math.PI * 2);
            var speed = 260f + (float)m_random.NextDouble() * 420f;
            var spark = m_sparks[i].Spark;
            spark.Color = Color.Lerp(a, b, t);
            spark.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
            // The second burst starts half a second after the first.
            m_sparks[i] = (spark, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, i % 2 == 0 ? 0f : -0.5f);
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        m_time += dt;
        if (m_rays is { } rays)
        {
            rays.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_time * 0.4f);
        }

        if (m_cup is { } cup)
        {
            // The cup grows from nothing to full size in a third of a second, while a sine swells
            // and shrinks it by 4 percent, about once every 1.26 seconds.
            var s = Math.Min(1f, m_time * 3f) * (1f + 0.04f * MathF.Sin(m_time * 5f));
            cup.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        for (var i = 0; i < m_sparks.Count; i++)
        {
            var (spark, velocity, life) = m_sparks[i];
            life += dt;
            // Hidden while waiting and again once burnt out. This uses the age before the reset
            // below, so the jump back to the cup happens out of sight.
            spark.SceneObject.SetActive(life > 0f && life < 1.6f);
            if (life > 0f)
            {
                // Gravity: a spark launched upwards at 500 stops rising after about a second.
                velocity.Y -= 500f * dt;
                spark.RectTransform.AnchoredPosition += velocity * dt;
                // Opaque until 0.6 seconds, then fading evenly to nothing at 1.6; at 1.1 seconds
                // alpha is 0.5.
                spark.Color = spark.Color.WithAlpha(Math.Clamp(1.6f - life, 0f, 1f));
            }

            if (life > 1.6f)
            {
                spark.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
                // Restarting at zero, not at -0.5, keeps the bursts half a second apart, since the
                // later one is already behind.
                life = 0f;
            }

            m_sparks[i] = (spark, velocity, life);
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = holder.SceneObject.AddComponent<LevelUpPopup>();
        popup.FrameSize = new Vector2(1000f, 1500f);
        popup.CanClose = false;
        var stage = UiFactory.Element(holder, "Stage");
        // Children draw in the order they are added: rays at the back, then the cup, then the
        // sparks.
        stage.Place(ShellUi.Centre, new Vector2(0f, 120f), new Vector2(900f, 900f));

        var rays = UiFactory.Element(stage, "Rays");
        rays.Place(ShellUi.Centre, new Vector2(0f, 120f), new Vector2(10f, 10f));
        for (var i = 0; i < 12; i++)
        {
            var ray = UiFactory.Image(rays, "Ray " + i, Palette.Warning.WithAlpha(0.22f), "UI/Pill", ImageType.Sliced);
            ray.RaycastTarget = false;
            ray.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(70f, 840f));
            // Each bar crosses the centre and shows at both ends, so twelve steps of 15 degrees,
            // from 0 to 165, fill the circle with 24 rays.
            ray.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 12f);
        }

        popup.m_rays = rays;
        var cup = UiFactory.Element(stage, "Cup");
        cup.Place(ShellUi.Centre, new Vector2(0f, 120f), new Vector2(400f, 480f));
        popup.m_cup = cup;
        Part(cup, "Handle Left", Palette.MedalGold, "UI/Circle", new Vector2(-150f, 90f), new Vector2(150f, 170f));
        Part(cup, "Handle Right", Palette.MedalGold, "UI/Circle", new Vector2(150f, 90f), new Vector2(150f, 170f));
        // The holes are panel-coloured discs over the gold handles, so they must come after them;
        // the bowl, added next, covers the handles' inner halves.
        Part(cup, "Handle Holes L", Palette.Panel, "UI/Circle", new Vector2(-150f, 90f), new Vector2(80f, 100f));
        Part(cup, "Handle Holes R", Palette.Panel, "UI/Circle", new Vector2(150f, 90f), new Vector2(80f, 100f));
        Part(cup, "Bowl", Palette.MedalGold, "UI/Circle", new Vector2(0f, 60f), new Vector2(300f, 300f));
        Part(cup, "Rim", Palette.Cups, "UI/Pill", new Vector2(0f, 200f), new Vector2(330f, 44f));
        Part(cup, "Shade", Palette.MedalBronze.WithAlpha(0.55f), "UI/Circle", new Vector2(70f, 40f), new Vector2(140f, 240f));
        Part(cup, "Shine", Color.White.WithAlpha(0.6f), "UI/Pill", new Vector2(-80f, 90f), new Vector2(36f, 150f));
        Part(cup, "Stem", Palette.MedalGold, "UI/Panel", new Vector2(0f, -120f), new Vector2(70f, 110f));
        Part(cup, "Base", Palette.MedalBronze, "UI/Panel", new Vector2(0f, -195f), new Vector2(240f, 60f));
        Part(cup, "Plate", Palette.Cups, "UI/Panel", new Vector2(0f, -235f), new Vector2(290f, 30f));

        for (var i = 0; i < SparkCount; i++)
        {
            var spark = UiFactory.Image(stage, "Spark " + i, Palette.Warning, "UI/Circle");
            spark.RaycastTarget = false;
            // The same offset as the cup's, repeated wherever sparks are sent back; move them
            // together. Every third spark is larger.
            spark.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 120f), new Vector2(i % 3 == 0 ? 26f : 16f, i % 3 == 0 ? 26f : 16f));
            popup.m_sparks.Add((spark, Vector2.Zero, 0f));
        }

        var title = UiFactory.Label(holder, "Title", string.Empty, 84f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 120f), new Vector2(0.5f, 0f));
        popup.Title = title;
        var subtitle = ShellUi.Text(holder, "Subtitle", "Progression.LevelUp", 44f, Palette.Warning, TextAlignment.MiddleCenter, upper: true, bold: true);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f), new Vector2(0.5f, 1f));

        var close = ShellUi.Pill(holder, "Continue", "Progression.SeeTrack", Palette.Success, 38f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(520f, 116f), new Vector2(0.5f, 0f));
        close.OnClick.AddListener(popup.SoundConfirm);
        // The manager is looked up at the click, so nothing happens if the headquarters has gone.
        close.OnClick.AddListener(() => ProgressionManager.Instance?.CloseAnimation());
        popup.ConfirmButton = close;
        return popup;
    }

    private static void Part(RectTransform cup, string name, Color colour, string sprite, Vector2 position, Vector2 size)
    {
        // Circles are stretched whole into ovals, while the other sprites are sliced so their
        // corners keep their shape at any size.
        var image = UiFactory.Image(cup, name, colour, sprite, sprite == "UI/Circle" ? ImageType.Simple : ImageType.Sliced);
        image.RaycastTarget = false;
        image.RectTransform.Place(ShellUi.Centre, position, size);
    }
}
