using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// Pictures of cars in a livery: each car is built on render layer 11 in a small studio far from
/// the scene, at its finest level of detail, and drawn three-quarter on by a camera that sees only
/// that layer into an 800 x 800 picture with a clear background. When the renderer gives no
/// picture (a headless run) the car's card picture stands in.
/// </summary>
public sealed class CameraStudio
{
    public const int Layer = 11;
    public const int PictureSize = 800;

    /// <summary>Where a car's picture in one livery is kept once drawn: + the card's name + "_" + the livery letter.</summary>
    public const string ThreeQuarterFolder = "Pictures/Car3_4Views/";

    public static readonly System.Numerics.Vector3 StudioPosition = new(8000f, 0f, 8000f);

    private static int s_pictures;

    /// <summary>Puts the picture of the car into the image (the card picture at once, the rendered one when it comes); nothing for an observer.</summary>
    public IEnumerator PutCarsScreenshot(int carId, Image carImages, PlayerType playerType, int livery)
    {
        ArgumentNullException.ThrowIfNull(carImages);
        if (playerType is not (PlayerType.Real or PlayerType.AI))
        {
            yield break;
        }

        carImages.SpritePath = CarPictureService.SideView(carId);
        carImages.Color = Color.White;
        if (ApplicationManager.instance?.CarModel is not { } cars || !cars.Exists(carId))
        {
            yield break;
        }

        var car = cars.Get(carId);
        yield return Render(car, LiveryIndex(car, playerType, livery, UserService.Instance.User), carImages, null);
    }

    /// <summary>
    /// Puts the picture of a card's car in one of its liveries (a livery id: the card id, then the
    /// livery's number in two digits) into the image: the kept picture when it was drawn before,
    /// else the card picture at once and the drawn one, kept under its name, when it comes.
    /// </summary>
    public static void PutLiveryPicture(Item card, int liveryId, Image target)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(target);
        var path = LiveryPicturePath(card, liveryId);
        target.Color = Color.White;
        if (SpriteRegistry.Current.Exists(path))
        {
            target.SpritePath = path;
            return;
        }

        target.SpritePath = CarPictureService.SideView(card.id);
        if (ApplicationManager.instance?.CarModel is { } cars && cars.Exists(card.id))
        {
            var car = cars.Get(card.id);
            Render(car, Hq.Liveries.LiveryIds.IndexIn(car, liveryId), target, sprite => SpriteRegistry.Current.Register(path, sprite));
        }
    }

    /// <summary>"Pictures/Car3_4Views/" + the card's name + "_" + the letter of the livery number: 101402 on card "Nerea" is "…Nerea_B".</summary>
    public static string LiveryPicturePath(Item card, int liveryId)
    {
        ArgumentNullException.ThrowIfNull(card);
        return ThreeQuarterFolder + card.Name + "_" + ((char)((liveryId % 100) + 64)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Which of the car's liveries the picture shows: the rival's own (its first when it sent none),
    /// the player's worn one (the first when none is stored). An id not in the car's list gives -1,
    /// which the swapper reports and shows as the first.
    /// </summary>
    public static int LiveryIndex(CarVO car, PlayerType playerType, int livery, User? user) =>
        playerType == PlayerType.AI
            ? livery == -1 ? 0 : Hq.Liveries.LiveryIds.IndexIn(car, livery)
            : Hq.Liveries.LiveryIds.WornIndex(car, user);

    /// <summary>Puts the object and everything under it on the studio's layer.</summary>
    public static void SetCarLayer(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SceneObject.Layer = Layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetCarLayer(transform.GetChild(i));
        }
    }

    public const float FieldOfView = 32f;

    // Room left around the car, so its wing and mirrors never touch the picture's edge.
    private const float FrameMargin = 1.08f;

    /// <summary>
    /// Where a picture's camera with this rotation stands so that every point is inside its view
    /// with a small margin; nothing when there are no points. <paramref name="aspect"/> is the
    /// picture's width over its height (the field of view is the vertical one). A car is not
    /// centred on its own origin, so the camera aims at the middle of its points, not at the origin.
    /// </summary>
    public static System.Numerics.Vector3? Frame(IReadOnlyList<System.Numerics.Vector3> points, System.Numerics.Quaternion rotation, float fieldOfView, float aspect = 1f)
    {
        if (points.Count == 0)
        {
            return null;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = System.Numerics.Vector3.Min(min, p);
            max = System.Numerics.Vector3.Max(max, p);
        }

        var centre = (min + max) / 2f;
        var inverse = System.Numerics.Quaternion.Inverse(rotation);
        var slope = MathF.Tan(fieldOfView * MathF.PI / 360f) / FrameMargin;
        var across = slope * aspect;
        var distance = 0f;
        foreach (var p in points)
        {
            // In the camera's own axes: x right, y up, z along the view.
            var local = System.Numerics.Vector3.Transform(p - centre, inverse);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(local.X) / across, MathF.Abs(local.Y) / slope) - local.Z);
        }

        return centre - (System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rotation) * distance);
    }

    /// <summary>The corners of every drawn piece of the car, in the world.</summary>
    public static List<System.Numerics.Vector3> CarCorners(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var corners = new List<System.Numerics.Vector3>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: false))
        {
            if (filter.Mesh is not { } mesh || filter.GetComponent<MeshRenderer>() is null)
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                corners.Add(filter.Transform.TransformPoint(corner));
            }
        }

        return corners;
    }

    // The studio is taken down when the picture comes, whoever waits for it: a screen hidden
    // meanwhile leaves nothing behind.
    private static CameraCapture Render(CarVO car, int liveryIndex, Image target, Action<Sprite>? keep)
    {
        var root = new SceneObject("VersusCar");
        root.Transform.Position = StudioPosition;
        Scene.Cars.CarBuilder.Build(root, car);
        if (root.GetComponent<Scene.Cars.CarLiverySwapper>() is { } swapper && swapper.AreMaterialsOK())
        {
            Hq.Liveries.LiveryPaints.Wear(swapper, car, liveryIndex);
        }

        root.Name += "VersusCar";
        foreach (var group in root.GetComponentsInChildren<LodGroup>(includeInactive: true))
        {
            group.Force(0);
        }

        root.Transform.Find(Scene.Cars.CarBuilder.SimpleName)?.SceneObject.SetActive(false);
        SetCarLayer(root.Transform);
        var camera = new SceneObject("Studio Camera");
        camera.Layer = Layer;
        camera.Transform.Rotation = GlobeBuilder.Rotation(16f, 43f);
        camera.Transform.Position = Frame(CarCorners(root), camera.Transform.Rotation, FieldOfView)
            ?? StudioPosition + new System.Numerics.Vector3(-5.2f, 2.4f, -5.6f);
        var lens = camera.AddComponent<Camera>();
        lens.CullingMask = 1 << Layer;
        lens.FieldOfView = FieldOfView;
        lens.ClearColor = new Color(0f, 0f, 0f, 0f);
        lens.Depth = -10f;
        var capture = CameraCapture.Request(lens, PictureSize, PictureSize);
        capture.Completed += done =>
        {
            if (done.Picture is { } picture)
            {
                var sprite = new Sprite("Studio car " + (s_pictures++).ToString(CultureInfo.InvariantCulture), picture, 0, 0, picture.Width, picture.Height);
                keep?.Invoke(sprite);
                if (Objects.IsAlive(target))
                {
                    target.Sprite = sprite;
                    target.Color = Color.White;
                }
            }

            Objects.Destroy(camera);
            Objects.Destroy(root);
        };
        return capture;
    }
}
