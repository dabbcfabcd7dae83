/*
 * Builds the car display of the main view and wires its parts together. Build lays down the pad
 * and the anchors, then makes the car manager, its floating button, the presentation's overlay and
 * camera paths, the customization screen, the orbit, the shadow fitting, the idle camera and the
 * lamp, and returns the manager. The class itself holds only constants and fixed tables; what it
 * builds is joined through the manager's fields and through delegates that read live state
 * whenever they are called. The order in Build matters: the display object stays inactive until
 * its anchors, button and screen are in place, and the idle camera reuses the orbit's test for
 * being at the main view.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Cameras;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The car display of the main view in front of the plaza: a pad, the central spot and seven
/// anchors, the floating customization button, the presentation's overlay and camera paths, and
/// the customization screen.
/// </summary>
public static class MainViewCarDisplay
{
    /// <summary>
    /// World point the pad, cars, camera pose, flights and lamp are placed from. The main camera
    /// stands on its negative Z side (17 units back, at Z -33), so anchors with positive Z offsets
    /// are behind the central car.
    /// </summary>
    public static readonly Vector3 Origin = new(0f, 0f, -16f);

    /// <summary>Yaw of the central car: its nose turned toward the camera's left.</summary>
    public const float CentreYaw = 145f;

    /// <summary>The anchors around the centre (offset from it, yaw in degrees), in filling order.</summary>
    public static readonly (Vector3 Offset, float Yaw)[] Anchors =
    [
        (new Vector3(-3.8f, 0f, 5.2f), 160f),
        (new Vector3(3.8f, 0f, 5.2f), 200f),
        (new Vector3(0f, 0f, 10.5f), 180f),
        (new Vector3(-7.5f, 0f, 10f), 165f),
        (new Vector3(7.5f, 0f, 10f), 195f),
        (new Vector3(-4f, 0f, 15.5f), 170f),
        (new Vector3(4f, 0f, 15.5f), 190f),
    ];

    /// <summary>The main view's pose: the central car large in the lower half, the anchor cars behind it.</summary>
    public static readonly (Vector3 Position, Vector3 Target) CameraPose = (Origin + new Vector3(0f, 7.6f, -17f), Origin + new Vector3(0f, -1.8f, 0.7f));

    public const int CanvasOrder = 11;
    public const int OverlayOrder = 30;

    /// <summary>
    /// Adds components to the given camera, so a second call with the same camera would stack
    /// another orbit, shadow fitter and pair of paths on it. A HeadquartersViewCamera has to be on
    /// the camera before the call, because it is looked up just once; without one, the view counts
    /// as the main view all the time. Null records leave the manager's own lookup in place.
    /// </summary>
    public static MainViewCarManager Build(Camera camera, Func<int, CarVO?>? records = null)
    {
        // A slab 0.06 thick centred at height 0.03 has its top at 0.06, the height by which the
        // anchors and the central car are lifted below. In depth it runs from Z -28 to 2, which
        // takes in the rearmost anchors at Z -0.5. Change the thickness and the lifts must follow.
        var pad = SceneKit.Shape("Car Display Pad", MeshBuilder.Box(new Vector3(22f, 0.06f, 30f)), Palette.HqPath, Origin + new Vector3(0f, 0.03f, 3f));
        pad.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Smoothness, 0.25f);

        var anchors = new SceneObject("Car Anchors");
        var list = new List<Transform>();
        for (var i = 0; i < Anchors.Length; i++)
        {
            // The list keeps the table's order, so an index means the same spot in both. Anchor 0,
            // for example, lands at (-3.8, 0.06, -10.8).
            var anchor = new SceneObject("Anchor " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), anchors.Transform);
            anchor.Transform.Position = Origin + Anchors[i].Offset + new Vector3(0f, 0.06f, 0f);
            anchor.Transform.Rotation = Yaw(Anchors[i].Yaw);
            list.Add(anchor.Transform);
        }

        // Off while it is set up, so its first rebuild sees the anchors and the button.
        var displayObject = new SceneObject("Car Display");
        displayObject.SetActive(false);
        displayObject.Transform.Position = Origin + new Vector3(0f, 0.06f, 0f);
        displayObject.Transform.Rotation = Yaw(CentreYaw);
        var display = displayObject.AddComponent<MainViewCarManager>();
        display.m_carAnchors = list;
        if (records is not null)
        {
            display.CarRecords = records;
        }

        var canvas = UiFactory.Canvas("Car Display Canvas", CanvasOrder);
        var button = ShellUi.Round(canvas, "Customization Button", "Icons/Edit", Palette.Secondary, 110f);
        var custo = button.SceneObject.AddComponent<CustomizationButton>();
        custo.button = button;
        var follower = button.SceneObject.AddComponent<WorldFollower>();
        follower.WorldOffset = new Vector3(0f, 2f, 0f);
        follower.Camera = camera;
        custo.follower = follower;
        button.OnClick.AddListener(custo.OpenCustomization);
        display.custoButton = custo;
        // Hidden until ActivateButton shows it, which also restarts its idle countdown.
        button.SceneObject.SetActive(false);

        Overlay(display);
        Paths(display, camera);
        var manager = CustomizationBuilder.Build(display);
        // Can be set only now, since the screen is built from the display. The button's press
        // hides the button first and then calls this.
        custo.Open = manager.OpenCustomization;
        // Passed as a method, not as a result: the manager calls it once to hide and again to
        // show, and each call looks up the home view that exists at that moment.
        display.m_hideObjects = HomeView;
        displayObject.SetActive(true);
        displayObject.AddComponent<MainViewFixtureOpener>().display = display;
        var orbit = camera.SceneObject.AddComponent<MainViewCamera>();
        orbit.target = displayObject.Transform;
        orbit.mainViewCarManager = display;
        var view = camera.SceneObject.GetComponent<HeadquartersViewCamera>();
        // All three conditions keep two drivers off one camera: the orbit must not turn it while
        // it glides between pages, nor while a presentation path flies it (EndSequence is false
        // then).
        orbit.AtMainView = () => view is null || (view.Pose == HeadquartersViewCamera.Main && !view.IsGliding && display.EndSequence);
        var shadows = camera.SceneObject.AddComponent<HomeViewShadows>();
        // Looser than the orbit's test on purpose of range: a glide toward the main view and a
        // running presentation both count, so the shadow reach stays fitted through them.
        shadows.AtMainView = () => view is null || view.Pose == HeadquartersViewCamera.Main;
        Garage.WorkshopTab? workshop = null;
        // Asked every frame, so the tab is remembered once found and looked up again only if it is
        // missing or destroyed. Inactive parents are searched too, because a closed workshop may
        // be switched off. With no garage the result is null, which reads as not open.
        shadows.InWorkshop = () => (workshop is not null && Objects.IsAlive(workshop)
            ? workshop
            : workshop = Garage.GarageManager.instance is { } garage && Objects.IsAlive(garage) ? garage.GetComponentInParent<Garage.WorkshopTab>(includeInactive: true) : null) is { IsOpen: true };
        IdleCamera(display, camera, orbit.AtMainView, manager);
        SkyLamp();
        return display;
    }

    private static IEnumerable<SceneObject> HomeView()
    {
        // Yields nothing while the interface service, its bottom panel or the home view is
        // missing, so the callers' loops simply do nothing.
        if (UIService.Instance?.bottomPanelController?.HomeView is { } home)
        {
            yield return home.SceneObject;
        }
    }

    private static void Overlay(MainViewCarManager display)
    {
        var canvas = UiFactory.Canvas("Presentation Canvas", OverlayOrder);
        var fade = UiFactory.Image(canvas, "Fade Out", Palette.Background);
        // The whole window fades, also where a window wider or taller than the layout shows the world.
        fade.RectTransform.Stretch();
        fade.SceneObject.AddComponent<Onboarding.DarkeningBleed>();
        // The overlay takes no pointer hits; the tap that ends a presentation is read straight
        // from the input by the manager's frame step.
        fade.RaycastTarget = false;
        display.m_fadeOut = fade.SceneObject.AddComponent<CanvasGroup>();
        // Starts inactive to match the manager's SetAlpha, which switches a group's object on
        // above zero alpha and off at zero.
        fade.SceneObject.SetActive(false);
        CarPanel(canvas, display);

        var logo = UiFactory.Element(canvas, "Logo Car");
        logo.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 520f), new Vector2(0.5f, 0.5f));
        var ring = UiFactory.Image(logo, "Badge", Palette.Accent, "UI/Circle");
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        // The letter and the badge colour are only initial values: ShowTeamLogo overwrites both at
        // the start of each presentation.
        var initial = UiFactory.Label(logo, "Team", "P", 260f, Palette.Text, TextAlignment.MiddleCenter);
        initial.Bold = true;
        initial.RectTransform.Stretch();
        display.m_logoBadge = ring;
        display.m_logoLetter = initial;
        display.m_logo = logo.SceneObject.AddComponent<CanvasGroup>();
        logo.SceneObject.SetActive(false);

        var tap = ShellUi.Text(canvas, "Tap To Continue", "MainView.TapToContinue", 44f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        // Sits 30 units above the car panel's top edge, so it moves along if the panel's bottom or
        // height changes.
        tap.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, CarPanelBottom + CarPanelHeight + 30f), new Vector2(900f, 80f), new Vector2(0.5f, 0f));
        display.tapToContinue = tap.SceneObject;
        tap.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Leaves a gap of 30 above the bottom bar.
    /// </summary>
    private const float CarPanelBottom = BottomPanelController.Height + 30f;
    /// <summary>
    /// The stats panel's height plus 150 for the row with the car's name and team.
    /// </summary>
    private const float CarPanelHeight = WorkshopBuilder.StatsHeight + 150f;

    // The presented car's name and team over a place for the workshop's stats panel; it waits below the screen.
    private static void CarPanel(Canvas canvas, MainViewCarManager display)
    {
        // The holder fixes the resting place and the inner panel does the sliding. Its offset
        // therefore runs from -PanelDrop (-900) to 0 whatever the holder's position is.
        var holder = UiFactory.Element(canvas, "Car Panel Holder");
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0f, CarPanelBottom), new Vector2(WorkshopBuilder.Width - (2f * WorkshopBuilder.Margin), CarPanelHeight), new Vector2(0.5f, 0f));
        var panel = UiFactory.Element(holder, "Car Panel");
        panel.Stretch();
        panel.AnchoredPosition = new Vector2(0f, -MainViewCarManager.PanelDrop);
        // Name and team stay empty until BorrowStats fills them for the presented car.
        var name = UiFactory.Label(panel, "Car Name", string.Empty, 56f, Palette.Text, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.Wrap = false;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, 0f), new Vector2(700f, 80f), new Vector2(0f, 1f));
        var team = UiFactory.Label(panel, "Team Name", string.Empty, 36f, Palette.TextMuted, TextAlignment.MiddleRight);
        team.Wrap = false;
        team.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -10f), new Vector2(340f, 64f), new Vector2(1f, 1f));
        // BorrowStats reparents the workshop's stats panel under this element at offset zero, and
        // GiveStatsBack returns it afterwards.
        var place = UiFactory.Element(panel, "Stats Place");
        place.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(WorkshopBuilder.Width - (2f * WorkshopBuilder.Margin), WorkshopBuilder.StatsHeight), new Vector2(0.5f, 0f));
        display.m_carPanel = panel;
        display.m_carPanelName = name;
        display.m_carPanelTeam = team;
        display.m_statsPlaceholderBuyCar = place;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>How fast the lamp over the cars swings between its night and day light (a full swing is 2 / this, in seconds).</summary>
    public const float LampSwingSpeed = 0.05f;

    // A lamp high over the display whose light swings slowly from dusk blue to daylight and back.
    private static void SkyLamp()
    {
        var lamp = new SceneObject("Sky Lamp");
        // At this height the farthest anchors, the last two, are about 16.7 units away, inside the
        // range of 22.
        lamp.Transform.Position = Origin + new Vector3(0f, 9f, 2f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 22f;
        var sky = lamp.AddComponent<RotateSkyLight>();
        sky.thisLight = light;
        sky.nightColor = Palette.SkyZenith;
        sky.dayColor = Palette.SunLight;
        sky.transitionSpeed = LampSwingSpeed;
    }

    /// <summary>Seconds each idle flight takes.</summary>
    public const float IdleFlightTime = 12f;

    // After a few seconds without input on the main view a second camera flies slowly round the
    // cars; the presentation hides its flights and the pencil waits until the view is given back.
    private static void IdleCamera(MainViewCarManager display, Camera camera, Func<bool> atMainView, CustomizationManager screen)
    {
        var splines = new SceneObject("Idle Splines");
        var idle = SceneKit.Camera("Idle Camera", camera.Transform.Position, Origin, camera.ClearColor, camera.FieldOfView);
        // As a child of the splines object, the idle camera and its path players go off with it
        // when a presentation deactivates idleSplines. The rig lives on an object of its own and
        // is not switched off with them.
        idle.SceneObject.Transform.SetParent(splines.Transform);
        // The pad's centre, 3 units behind the central car, so these flights circle the whole
        // group.
        var c = Origin + new Vector3(0f, 0f, 3f);
        Vector3[][] flights =
        [
            [c + new Vector3(-10f, 2.5f, -9f), c + new Vector3(-4f, 3f, -12f), c + new Vector3(4f, 3.5f, -11.5f), c + new Vector3(10f, 4f, -6f)],
            [c + new Vector3(11f, 6f, 10f), c + new Vector3(12f, 4f, 0f), c + new Vector3(6f, 3f, -10f), c + new Vector3(-7f, 3.5f, -10f)],
        ];
        var rig = new SceneObject("Idle Camera Rig").AddComponent<IdleCameraPathing>();
        foreach (var points in flights)
        {
            var player = idle.SceneObject.AddComponent<CameraPathPlayer>();
            // The first point is passed as the start and the rest as the waypoints after it.
            player.Path = TweenPath.Build(points[0], points[1..], PathType.CatmullRom, 10);
            player.Duration = IdleFlightTime;
            player.LookAt = display.Transform;
            rig.cameraPaths.Add(player);
        }

        rig.mainCamera = camera.SceneObject;
        rig.idleCamera = idle.SceneObject;
        rig.currentPath = -1;
        rig.CustomizationOpen = () => screen.IsOpen;
        // The EndSequence test repeats part of atMainView, but it still counts when the camera has
        // no view component, as atMainView is then true even during a presentation.
        rig.OnItsPage = () => atMainView() && display.EndSequence;
        rig.IdleChanged += idling =>
        {
            if (idling)
            {
                // Coming back from idle, the button returns only under the conditions a drag in
                // MainViewCamera sets: it is allowed, a car stands there, the screen is closed and
                // the tutorial is done.
                display.custoButton?.DeactivateButton();
            }
            else if (display.showCustoButton && display.carModel is not null && !screen.IsOpen
                && Player.UserService.Instance.GetUserTutorialState() == (int)Player.TutorialState.DONE)
            {
                display.custoButton?.ActivateButton();
            }
        };
        idle.SceneObject.SetActive(false);
        display.idleSplines = splines;
        display.idleCamera = rig;
    }

    // Two flights around the central car, both looking at it.
    private static void Paths(MainViewCarManager display, Camera camera)
    {
        var c = Origin;
        Vector3[][] flights =
        [
            [c + new Vector3(-7f, 1.4f, -4f), c + new Vector3(-4f, 1.1f, -7f), c + new Vector3(1f, 1.3f, -7.5f), c + new Vector3(6f, 2.2f, -5f), c + new Vector3(5f, 4.5f, -9f)],
            [c + new Vector3(6f, 0.9f, 3f), c + new Vector3(7f, 1.2f, -2f), c + new Vector3(3f, 1.6f, -6.5f), c + new Vector3(-3f, 2.4f, -7f), c + new Vector3(-1f, 5f, -11f)],
        ];
        foreach (var points in flights)
        {
            // These players move the main camera itself, so the manager saves its pose before
            // playing one and restores it at the end. No target is set here because
            // StartPurchaseSpline aims at the current car each time. The index starts at -1, so
            // the paths play in the order 0, 1, 0.
            var player = camera.SceneObject.AddComponent<CameraPathPlayer>();
            player.Path = TweenPath.Build(points[0], points[1..], PathType.CatmullRom, 10);
            player.Duration = 6f;
            display.onPurchaseSpline.Add(player);
        }
    }

    /// <summary>
    /// Turns degrees into a rotation about the world's up axis. At 145 the +Z direction becomes
    /// about (0.57, 0, -0.82), facing the camera's side; 180 would point it straight along -Z.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
