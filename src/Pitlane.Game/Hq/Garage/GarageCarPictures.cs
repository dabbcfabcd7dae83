using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Hq.Garage;

/// <summary>The three ways a car is pictured.</summary>
public enum CarView
{
    Front,
    Side,
    ThreeQuarter,
}

/// <summary>
/// Pictures of a car in one of its liveries, for the popups that name a car: the car is built in
/// the versus screen's studio (its layer, its clear background, full detail) at a place of its
/// own, drawn once by a camera aimed for the view, and kept. A capture is kept per car, livery
/// and view; the latest of a car is also answered under its name ("Pictures/CarFrontViews/",
/// "Pictures/CarSideViews/"), which the other screens read. Until a capture comes (and always in
/// a headless run) the car's card picture stands in.
/// </summary>
public static class GarageCarPictures
{
    public const string FrontFolder = CarPictureService.FrontFolder;
    public const string SideFolder = "Pictures/CarSideViews/";
    public const float FieldOfView = 30f;
    public const int PictureWidth = 800;
    public const int PictureHeight = 400;

    /// <summary>A car seen from the side is long and low: its picture is wider than the others.</summary>
    public const int SidePictureWidth = 1040;
    public const string SmallLiveryFolder = "Pictures/SmallLiveries/";
    public const int SmallSize = 256;

    /// <summary>A square picture sees less sideways than the wide ones, so its camera stands further back.</summary>
    public const float SmallDistance = 1.45f;
    internal const float StackStep = 60f;
    internal const int StackSize = 8;

    /// <summary>
    /// High over the versus studio, so both can shoot in the same frame: every picture camera looks
    /// level or down, so none sees a car above it or far below. Beside it, 120 units along the
    /// front camera's line of sight, the versus car was a speck in the front pictures.
    /// </summary>
    public static readonly Vector3 StudioPosition = CameraStudio.StudioPosition + new Vector3(0f, 480f, 0f);

    private static readonly Dictionary<string, Sprite> s_kept = new(StringComparer.Ordinal);
    private static int s_inFlight;

    /// <summary>The capture kept for the car, livery and view, if one was taken.</summary>
    public static Sprite? Kept(CarView view, string carName, int livery) => s_kept.GetValueOrDefault(CapturePath(view, carName, livery));

    /// <summary>Forgets every kept capture (the next showing takes them again).</summary>
    public static void Forget() => s_kept.Clear();

    /// <summary>The name under which other screens read the car's picture of the view.</summary>
    public static string PathOf(CarView view, string carName) => (view == CarView.Side ? SideFolder : FrontFolder) + carName;

    /// <summary>The kept capture of a car's small picture in a livery, if one was taken.</summary>
    public static Sprite? KeptSmallLivery(string carName, string letter) => s_kept.GetValueOrDefault(SmallLiveryPath(carName, letter));

    /// <summary>The kept capture of the car in that livery and view.</summary>
    public static string CapturePath(CarView view, string carName, int livery) =>
        PathOf(view, carName) + "#" + view.ToString() + "#" + livery.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where the camera stands for a view, from the car's centre (the car faces +z).</summary>
    public static Vector3 CameraOffset(CarView view) => view switch
    {
        CarView.Front => new Vector3(3.0f, 1.8f, 6.2f),
        CarView.Side => new Vector3(7.6f, 0.9f, 0f),
        _ => new Vector3(4.6f, 2.2f, 5.2f),
    };

    /// <summary>The car as its picture shows it, standing at a place: in the livery, at full detail, without its shadow.</summary>
    public static SceneObject Stage(CarVO car, int livery, Vector3 place)
    {
        var root = new SceneObject("PictureCar " + car.Name);
        root.Transform.Position = place;
        CarBuilder.Build(root, car);
        if (root.GetComponent<CarLiverySwapper>() is { } swapper && swapper.AreMaterialsOK())
        {
            GarageLivery.Wear(swapper, car, livery);
        }

        foreach (var group in root.GetComponentsInChildren<LodGroup>(includeInactive: true))
        {
            group.Force(0);
        }

        root.Transform.Find(CarBuilder.SimpleName)?.SceneObject.SetActive(false);
        root.GetComponentInChildren<PlanShadows>()?.DeactivateShadow();
        CameraStudio.SetCarLayer(root.Transform);
        return root;
    }

    /// <summary>Stands the picture's camera for a view of the car standing at a place; <paramref name="distance"/> is a share of the view's own.</summary>
    public static Camera Aim(SceneObject camera, Vector3 place, CarView view, float distance = 1f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var aim = place + new Vector3(0f, 0.55f, 0f);
        camera.Transform.Position = aim + (CameraOffset(view) * distance);
        camera.Transform.LookAt(aim);
        var lens = camera.GetComponent<Camera>() ?? camera.AddComponent<Camera>();
        lens.FieldOfView = FieldOfView;
        return lens;
    }

    /// <summary>
    /// From the side the staged car fills its wide picture (of <paramref name="aspect"/>, width over
    /// height), as the screens that show it size it to their panels: from the fixed distance it
    /// stood small in the middle of an empty frame. The other views keep their aimed camera.
    /// </summary>
    public static void Fill(SceneObject camera, SceneObject car, CarView view, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (view == CarView.Side && CameraStudio.Frame(CameraStudio.CarCorners(car), camera.Transform.Rotation, FieldOfView, aspect) is { } framed)
        {
            camera.Transform.Position = framed;
        }
    }

    /// <summary>
    /// Puts the car's picture into the image: the kept capture at once when there is one, else the
    /// stand-in and then the capture when the renderer gives it.
    /// </summary>
    public static IEnumerator Show(Image image, int carId, CarVO? record, int livery, CarView view)
    {
        ArgumentNullException.ThrowIfNull(image);
        var name = record?.Name ?? carId.ToString(CultureInfo.InvariantCulture);
        image.Color = Color.White;
        return Capture(image, record, livery, view, new Shot(CapturePath(view, name, livery), PathOf(view, name), view == CarView.Side ? SidePictureWidth : PictureWidth, PictureHeight),
            () => image.SpritePath = CarPictureService.SideView(carId), () => true);
    }

    /// <summary>The name of a car's small picture in one of its liveries, by the livery's letter.</summary>
    public static string SmallLiveryPath(string carName, string letter) => SmallLiveryFolder + carName + "_" + letter;

    /// <summary>
    /// Puts the car's small picture in its livery number <paramref name="livery"/> into the image
    /// (answered under <see cref="SmallLiveryPath"/>); the image keeps what it shows until the
    /// capture comes, and takes it only while <paramref name="stillShown"/> holds.
    /// </summary>
    public static IEnumerator ShowSmallLivery(Image image, CarVO record, int livery, Func<bool> stillShown)
    {
        ArgumentNullException.ThrowIfNull(image);
        var path = SmallLiveryPath(record.Name ?? record.Id.ToString(CultureInfo.InvariantCulture), LiveryIds.LiveryName[Math.Clamp(livery, 0, LiveryIds.LiveryName.Length - 1)]);
        return Capture(image, record, livery, CarView.ThreeQuarter, new Shot(path, path, SmallSize, SmallSize, SmallDistance), () => { }, stillShown);
    }

    /// <summary>A picture to take: kept and answered names, size, and the camera's distance as a share of the view's.</summary>
    private readonly record struct Shot(string Kept, string Answered, int Width, int Height, float Distance = 1f);

    private static IEnumerator Capture(Image image, CarVO? record, int livery, CarView view, Shot shotOf, Action standIn, Func<bool> stillShown)
    {
        if (s_kept.TryGetValue(shotOf.Kept, out var sprite))
        {
            image.Sprite = sprite;
            yield break;
        }

        standIn();
        if (record is not { } car)
        {
            yield break;
        }

        // Captures taken in the same frame stand apart, each out of the others' view.
        var place = StudioPosition + new Vector3(0f, StackStep * (s_inFlight++ % StackSize), 0f);
        var root = Stage(car, livery, place);
        var camera = new SceneObject("Picture Camera");
        // A routine stopped mid-way (its screen put away) still leaves the studio empty.
        try
        {
            camera.Layer = CameraStudio.Layer;
            var lens = Aim(camera, place, view, shotOf.Distance);
            Fill(camera, root, view, (float)shotOf.Width / shotOf.Height);

            lens.CullingMask = 1 << CameraStudio.Layer;
            lens.ClearColor = new Color(0f, 0f, 0f, 0f);
            lens.Depth = -10f;
            var capture = CameraCapture.Request(lens, shotOf.Width, shotOf.Height);
            yield return capture;
            if (capture.Picture is { } picture)
            {
                var shot = new Sprite(shotOf.Kept, picture, 0, 0, picture.Width, picture.Height);
                s_kept[shotOf.Kept] = shot;
                SpriteRegistry.Current.Register(shotOf.Answered, shot);
                if (Objects.IsAlive(image) && stillShown())
                {
                    image.Sprite = shot;
                }
            }
        }
        finally
        {
            Objects.Destroy(camera);
            Objects.Destroy(root);
        }
    }
}
