using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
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

    /// <summary>Away from the versus studio, so both can shoot in the same frame.</summary>
    public static readonly Vector3 StudioPosition = CameraStudio.StudioPosition + new Vector3(0f, 0f, 120f);

    private static readonly Dictionary<string, Sprite> s_kept = new(StringComparer.Ordinal);

    /// <summary>The capture kept for the car, livery and view, if one was taken.</summary>
    public static Sprite? Kept(CarView view, string carName, int livery) => s_kept.GetValueOrDefault(CapturePath(view, carName, livery));

    /// <summary>Forgets every kept capture (the next showing takes them again).</summary>
    public static void Forget() => s_kept.Clear();

    /// <summary>The name under which other screens read the car's picture of the view.</summary>
    public static string PathOf(CarView view, string carName) => (view == CarView.Side ? SideFolder : FrontFolder) + carName;

    /// <summary>The kept capture of the car in that livery and view.</summary>
    public static string CapturePath(CarView view, string carName, int livery) =>
        PathOf(view, carName) + "#" + view.ToString() + "#" + livery.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where the camera stands for a view, from the car's centre (the car faces +z).</summary>
    public static Vector3 CameraOffset(CarView view) => view switch
    {
        CarView.Front => new Vector3(2.1f, 1.3f, 4.3f),
        CarView.Side => new Vector3(7.6f, 0.9f, 0f),
        _ => new Vector3(4.6f, 2.2f, 5.2f),
    };

    /// <summary>
    /// Puts the car's picture into the image: the kept capture at once when there is one, else the
    /// stand-in and then the capture when the renderer gives it.
    /// </summary>
    public static IEnumerator Show(Image image, int carId, CarVO? record, int livery, CarView view)
    {
        ArgumentNullException.ThrowIfNull(image);
        var name = record?.Name ?? carId.ToString(CultureInfo.InvariantCulture);
        var kept = CapturePath(view, name, livery);
        image.Color = Color.White;
        if (s_kept.TryGetValue(kept, out var sprite))
        {
            image.Sprite = sprite;
            yield break;
        }

        image.SpritePath = CarPictureService.SideView(carId);
        if (record is not { } car)
        {
            yield break;
        }

        var root = new SceneObject("PictureCar " + name);
        root.Transform.Position = StudioPosition;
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
        var aim = StudioPosition + new Vector3(0f, 0.55f, 0f);
        var camera = new SceneObject("Picture Camera");
        camera.Layer = CameraStudio.Layer;
        camera.Transform.Position = aim + CameraOffset(view);
        camera.Transform.LookAt(aim);
        var lens = camera.AddComponent<Camera>();
        lens.CullingMask = 1 << CameraStudio.Layer;
        lens.FieldOfView = FieldOfView;
        lens.ClearColor = new Color(0f, 0f, 0f, 0f);
        lens.Depth = -10f;
        var capture = CameraCapture.Request(lens, PictureWidth, PictureHeight);
        yield return capture;
        if (capture.Picture is { } picture)
        {
            var shot = new Sprite(kept, picture, 0, 0, picture.Width, picture.Height);
            s_kept[kept] = shot;
            SpriteRegistry.Current.Register(PathOf(view, name), shot);
            if (Objects.IsAlive(image))
            {
                image.Sprite = shot;
                image.Color = Color.White;
            }
        }

        Objects.Destroy(camera);
        Objects.Destroy(root);
    }
}
