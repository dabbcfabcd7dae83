using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Tweening;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The track map on the race HUD: its two polylines on engine lines in a drawing plane of their
/// own, an orthographic camera drawing that plane into a square picture, the picture as a HUD
/// image that opens the top view when pressed, and the four markers with their places over it.
/// </summary>
public sealed class MinimapView : Component
{
    public const int MapLayer = 8;
    public const string CameraName = "MinimapCamera";
    public const int PictureSize = 512;

    /// <summary>Where the map sits on the portrait canvas (reference units).</summary>
    // Below the top band: the banner and the duel under it.
    public static readonly Rect ImageRect = new(ScreenSpace.ReferenceWidth - 380f, ScreenSpace.ReferenceHeight - 560f - 170f, 340f, 340f);

    /// <summary>How long the map's entrance takes when the drivers panel comes after the start lights.</summary>
    public const float LaunchSeconds = 0.45f;

    private const float MarkerSize = 44f;

    private readonly OverlayQuad[] m_markers = new OverlayQuad[Minimap.MarkerCount];
    private readonly OverlayText[] m_labels = new OverlayText[Minimap.MarkerCount];
    private OverlayQuad? m_image;
    private OverlayQuad? m_backdrop;
    private RaceSceneRoot? m_root;
    private bool m_pressed;
    private float m_launchElapsed = -1f;

    public Minimap? Map { get; private set; }

    /// <summary>Where the map is drawn this frame: its place, grown in from its centre while it enters.</summary>
    public Rect CurrentRect { get; private set; } = ImageRect;

    /// <summary>Whether the entrance is still playing.</summary>
    public bool Launching => m_launchElapsed >= 0f;

    /// <summary>Plays the map's entrance: it pops out of its centre, overshooting a little.</summary>
    public void PlayLaunch() => m_launchElapsed = 0f;

    /// <summary>The map's rectangle <paramref name="elapsed"/> seconds into its entrance.</summary>
    public static Rect LaunchRect(float elapsed)
    {
        var scale = Easing.Evaluate(Ease.OutBack, elapsed / LaunchSeconds);
        var w = ImageRect.Width * scale;
        var h = ImageRect.Height * scale;
        return new Rect(ImageRect.X + ((ImageRect.Width - w) / 2f), ImageRect.Y + ((ImageRect.Height - h) / 2f), w, h);
    }

    protected override void LateUpdate()
    {
        var root = SceneObject.GetComponent<RacingService>()?.Root;
        if (root is null)
        {
            return;
        }

        if (m_root != root)
        {
            SetUp(root);
        }

        if (Map is not { } map || m_image is null)
        {
            return;
        }

        var shown = map.Shown && map.MiniMapUIShown;
        StepLaunch(Time.UnscaledDeltaTime);
        m_image.Enabled = shown;
        m_backdrop!.Enabled = shown;
        m_image.Rect = CurrentRect;
        m_backdrop.Rect = CurrentRect;
        var markerSize = MarkerSize * CurrentRect.Width / ImageRect.Width;
        map.UpdatePastilleActiveStatus();
        for (var i = 0; i < Minimap.MarkerCount; i++)
        {
            var visible = shown && map.MarkerShown[i] && map.carText[i].Length > 0;
            var p = ToCanvas(map, map.MarkerPositions[i], CurrentRect);
            m_markers[i].Enabled = visible;
            m_labels[i].Enabled = visible;
            m_markers[i].Rect = new Rect(p.X - (markerSize / 2f), p.Y - (markerSize / 2f), markerSize, markerSize);
            m_markers[i].SortOrder = 20 + (2 * map.carOrder[i]);
            m_labels[i].SortOrder = 21 + (2 * map.carOrder[i]);
            m_labels[i].Text = map.carText[i];
            m_labels[i].Position = new Vector2(p.X - 9f, p.Y - 13f);
        }

        Press(root, map);
    }

    protected override void OnDestroy() => Map?.Destroy();

    /// <summary>Moves the entrance on by <paramref name="dt"/> seconds of real time.</summary>
    public void StepLaunch(float dt)
    {
        if (m_launchElapsed < 0f)
        {
            CurrentRect = ImageRect;
            return;
        }

        m_launchElapsed += dt;
        CurrentRect = LaunchRect(m_launchElapsed);
        if (m_launchElapsed >= LaunchSeconds)
        {
            m_launchElapsed = -1f;
        }
    }

    /// <summary>Sets the map up before the race's first step (a fixture may run the race ahead at once).</summary>
    public void Attach(RaceSceneRoot root)
    {
        if (m_root != root)
        {
            SetUp(root);
        }
    }

    // A press that begins and ends on the map is its button.
    private void Press(RaceSceneRoot root, Minimap map)
    {
        if (root.Camera.m_touch.Count != 1 || m_image is not { Enabled: true })
        {
            return;
        }

        var touch = root.Camera.m_touch[0];
        var at = ScreenToReference(touch.Position);
        var inside = at.X >= ImageRect.X && at.X <= ImageRect.X + ImageRect.Width && at.Y >= ImageRect.Y && at.Y <= ImageRect.Y + ImageRect.Height;
        if (touch.Phase == TouchPhase.Began)
        {
            m_pressed = inside;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            if (m_pressed && inside)
            {
                map.OnMinimapClicked();
            }

            m_pressed = false;
        }
    }

    private static Vector2 ScreenToReference(Vector2 pixels)
    {
        var screen = new ScreenSpace(Screen.Width, Screen.Height);
        var canvas = screen.Canvas;
        return (pixels - canvas.Min) / screen.Scale;
    }

    // A drawing-plane point to the canvas, through the map camera's square view.
    private static Vector2 ToCanvas(Minimap map, Vector3 point, Rect rect)
    {
        var u = ((point.X - map.Centre.X) / (2f * map.OrthographicSize)) + 0.5f;
        var v = ((point.Y - map.Centre.Y) / (2f * map.OrthographicSize)) + 0.5f;
        return new Vector2(rect.X + (u * rect.Width), rect.Y + (v * rect.Height));
    }

    private void SetUp(RaceSceneRoot root)
    {
        m_root = root;
        var map = new Minimap(root.Events) { sceneCamera = root.Camera };
        map.SetUp(root.Track);
        Map = map;
        var model = root.Session.RaceModel;
        // The teams' cars are known once the grid is set: each marker finds its car when asked.
        map.ResolveMarkerCar = marker =>
        {
            var id = marker < 2 ? model.PlayerModel?.Id : model.PlayerModel?.OpponentId;
            return id is not null && model.Participants.TryGetValue(id, out var team) && marker % 2 < team.Positions.Count ? team.Positions[marker % 2] : -1;
        };

        map.isDailyRace = model.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        var ai = root.Cars.m_carsAI;
        map.CarAtPosition = place => place >= 1 && place <= ai.m_aiPosition.Length ? ai.m_aiPosition[place - 1] : -1;
        root.Context.MinimapHook = map;
        root.Hud.MinimapLaunch = PlayLaunch;

        Line("Minimap Race Line", map.mapPositions, 14f, Palette.LineWhite);
        Line("Minimap Pit Lane", map.pitPositions, 8f, Palette.Warning);
        var cameraObject = new SceneObject(CameraName);
        cameraObject.Layer = MapLayer;
        cameraObject.Transform.Position = new Vector3(map.Centre.X, map.Centre.Y, Minimap.RaceLineDepth - 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.OrthographicSize = map.OrthographicSize;
        camera.NearClip = 1f;
        camera.FarClip = 20f;
        camera.CullingMask = 1 << MapLayer;
        camera.ClearColor = Color.Clear;
        camera.RenderShadows = false;
        camera.TargetTexture = new RenderTexture(PictureSize, PictureSize, "Minimap");

        var backdrop = m_backdrop = new SceneObject("Minimap Backdrop", Transform).AddComponent<OverlayQuad>();
        backdrop.Rect = ImageRect;
        backdrop.Color = Palette.Shadow;
        backdrop.SortOrder = 18;
        m_image = new SceneObject("Minimap Image", Transform).AddComponent<OverlayQuad>();
        m_image.Rect = ImageRect;
        m_image.Texture = camera.TargetTexture;
        m_image.SortOrder = 19;
        Color[] colours = [Palette.Accent, Palette.Accent, Palette.Danger, Palette.Danger];
        if (map.isDailyRace)
        {
            colours[2] = colours[3] = Palette.Disabled;
        }

        for (var i = 0; i < Minimap.MarkerCount; i++)
        {
            m_markers[i] = new SceneObject("Minimap Marker " + i, Transform).AddComponent<OverlayQuad>();
            m_markers[i].Color = colours[i];
            m_markers[i].Enabled = false;
            m_labels[i] = new SceneObject("Minimap Label " + i, Transform).AddComponent<OverlayText>();
            m_labels[i].FontSize = 26f;
            m_labels[i].Color = Palette.Text;
            m_labels[i].Enabled = false;
        }
    }

    private static void Line(string name, Vector3[] points, float width, Color colour)
    {
        if (points.Length < 2)
        {
            return;
        }

        var obj = new SceneObject(name) { Layer = MapLayer };
        var line = obj.AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = colour;
        line.SetPoints(points);
    }
}
