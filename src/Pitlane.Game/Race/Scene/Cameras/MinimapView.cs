using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The track map on the race HUD: its two polylines on engine lines in a drawing plane of their
/// own, an orthographic camera drawing that plane into a square picture, the picture as a HUD
/// image that opens the top view when pressed, and the four markers with their places on a
/// canvas that camera draws: each marker stands at its car's point of the drawing plane and is
/// drawn into the picture with the lines, so it scales and moves with the picture.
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

    public const string MarkerCanvasName = "Minimap Markers";

    /// <summary>A marker's side in the picture's pixels: 44 units of the HUD at the map's size on screen.</summary>
    public const float MarkerSize = 66f;

    /// <summary>A marker's half-side as a share of the picture's half-side: the room the map's fit leaves beyond its lines.</summary>
    public const float MarkerReach = MarkerSize / PictureSize;

    // 26 units of the HUD.
    private const float LabelSize = 39f;

    private readonly WorldFollower[] m_markers = new WorldFollower[Minimap.MarkerCount];
    private readonly Label[] m_labels = new Label[Minimap.MarkerCount];
    private readonly Canvas[] m_markerOrder = new Canvas[Minimap.MarkerCount];
    private Canvas? m_markerCanvas;
    private Camera? m_camera;
    private OverlayQuad? m_image;
    private OverlayQuad? m_backdrop;
    private RaceSceneRoot? m_root;
    private bool m_pressed;
    private readonly List<(Transform Anchor, Transform? Home)> m_anchors = [];
    private bool m_anchorsSought;
    private SceneObject? m_litPicture;

    /// <summary>The map's picture as the lit anchor shows it, for the first race's prompt.</summary>
    public const string LitPictureName = "Minimap Lit Picture";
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
        var lifted = Lifted();
        m_litPicture?.SetActive(shown && lifted);
        m_markerCanvas!.Enabled = shown;
        // Its picture is drawn only while it shows: in the top view it would be a second scene a frame for nothing.
        m_camera!.Enabled = shown;
        map.UpdatePastilleActiveStatus();
        for (var i = 0; i < Minimap.MarkerCount; i++)
        {
            var visible = shown && map.MarkerShown[i] && map.carText[i].Length > 0;
            var marker = m_markers[i];
            marker.SceneObject.SetActive(visible);
            marker.WorldPosition = map.MarkerPositions[i];
            // Placed now: a marker just shown has not followed its point yet.
            marker.Follow();
            m_markerOrder[i].SortOrder = map.carOrder[i];
            m_labels[i].Text = map.carText[i];
        }

        Press(root, map);
    }

    protected override void OnDestroy() => Map?.Destroy();

    // The first race points at the map through the empty rectangles the HUD stands where it is
    // drawn, and the onboarding lifts them over its darkening. The map itself is drawn under the
    // whole interface, so it stayed dimmed under the light pointing at it: while they are lifted,
    // the image's rectangle shows the map's picture itself.
    private bool Lifted()
    {
        if (!m_anchorsSought)
        {
            m_anchorsSought = true;
            foreach (var name in new[] { Hud.RaceHudBuilder.MinimapButtonName, Hud.RaceHudBuilder.MinimapImageName })
            {
                if (Objects.FindByName(name, includeInactive: true) is { } anchor)
                {
                    m_anchors.Add((anchor.Transform, anchor.Transform.Parent));
                }
            }

            if (Objects.FindByName(Hud.RaceHudBuilder.MinimapImageName, includeInactive: true)?.GetComponent<RectTransform>() is { } image)
            {
                m_litPicture = LitPicture(image, m_camera!.TargetTexture);
            }
        }

        foreach (var (anchor, home) in m_anchors)
        {
            if (!ReferenceEquals(anchor.Parent, home) && anchor.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject LitPicture(RectTransform anchor, RenderTexture? picture)
    {
        var backdrop = UiFactory.Image(anchor, LitPictureName, Palette.Shadow);
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Stretch();
        var image = UiFactory.Element(backdrop.RectTransform, "Picture").SceneObject.AddComponent<RawImage>();
        image.Texture = picture;
        image.RaycastTarget = false;
        image.RectTransform.Stretch();
        backdrop.SceneObject.SetActive(false);
        return backdrop.SceneObject;
    }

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

    private void SetUp(RaceSceneRoot root)
    {
        m_root = root;
        var map = new Minimap(root.Events) { sceneCamera = root.Camera, MarkerReach = MinimapView.MarkerReach };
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
        m_camera = camera;

        var backdrop = m_backdrop = new SceneObject("Minimap Backdrop", Transform).AddComponent<OverlayQuad>();
        backdrop.Rect = ImageRect;
        backdrop.Color = Palette.Shadow;
        backdrop.SortOrder = 18;
        m_image = new SceneObject("Minimap Image", Transform).AddComponent<OverlayQuad>();
        m_image.Rect = ImageRect;
        m_image.Texture = camera.TargetTexture;
        m_image.SortOrder = 19;
        // The player's cars in the HUD's player blue, the rival's in its red, as on the standings and the cars' labels.
        Color[] colours = [Palette.Secondary, Palette.Secondary, Palette.Danger, Palette.Danger];
        if (map.isDailyRace)
        {
            colours[2] = colours[3] = Palette.Disabled;
        }

        m_markerCanvas = MarkerCanvas(camera, colours);
        // The markers' places first show mid-race; their glyphs are made for the card now, before
        // the race runs, rather than on the frame they first show.
        EngineRuntime.Current?.Host.Graphics.MeasureText("0123456789", LabelSize);
    }

    // The markers' canvas is drawn by the map's camera: each marker follows its drawing-plane point
    // through that camera, and its own canvas gives its drawing order (the leading car on top).
    private Canvas MarkerCanvas(Camera camera, Color[] colours)
    {
        var canvas = UiFactory.Canvas(MarkerCanvasName, mode: CanvasScaleMode.ConstantPixelSize);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        for (var i = 0; i < Minimap.MarkerCount; i++)
        {
            var image = UiFactory.Image(canvas, "Minimap Marker " + i, colours[i]);
            image.RectTransform.SizeDelta = new Vector2(MarkerSize, MarkerSize);
            image.RaycastTarget = false;
            m_markers[i] = image.SceneObject.AddComponent<WorldFollower>();
            m_markerOrder[i] = image.SceneObject.AddComponent<Canvas>();
            m_markerOrder[i].OverrideSorting = true;
            m_labels[i] = UiFactory.Label(image, "Minimap Label " + i, "", LabelSize, Palette.Text, TextAlignment.MiddleCenter);
            m_labels[i].RectTransform.Stretch();
            m_labels[i].RaycastTarget = false;
            image.SceneObject.SetActive(false);
        }

        return canvas;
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
        // Seen only by the map's camera straight in front of its plane: built once, not again as the race camera moves.
        line.Alignment = LineAlignment.Facing;
        line.Facing = -Vector3.UnitZ;
        // Its camera rests in the top view: sent again on leaving it, the lines held that frame up.
        line.KeepOnCard = true;
    }
}
