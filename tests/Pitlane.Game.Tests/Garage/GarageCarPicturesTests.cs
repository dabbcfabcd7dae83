/*
 * Checks the pictures that GarageCarPictures takes of cars for popups, small livery images and
 * side views. The first three tests run a real capture inside a GarageWorld: they start it, run
 * host frames, then look at which sprite the image holds or at what is left in the studio. The
 * later tests take no picture. They place a car or a camera by hand and project points with
 * WorldToViewportPoint, where 0 to 1 on both axes lies inside the picture. Kept captures are
 * reached through static members, so a test that needs a fresh one calls Forget first.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// set and read static state such as ActivitiesService.Instance, PopupController.Instance and the
/// kept pictures.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class GarageCarPicturesTests
{
    [Fact]
    public void The_purchase_popup_shows_the_card_picture_then_a_capture_of_the_car_kept_for_the_next_time()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);
        var name = Records[ClubRare].Name!;
        // A capture kept from an earlier test would be shown as soon as the popup opens, and the
        // check for the card picture below would fail.
        GarageCarPictures.Forget();
        world.OpenWorkshop();
        // The workshop opens on the car closest to being built. Partner is owned already and
        // ClubRare has 7 blueprints, so this is ClubRare, the car that name belongs to.
        var car = world.Screen.currentCar!;
        world.Screen.OpenInstantPurchasePopup(car, 120);
        var popup = PopupController.Instance!.SceneObject.GetComponentInChildren<CarInstantPurchasePopupInfo>()!;

        // Until the renderer gives the capture the card picture stands in, never the placeholder car.
        Assert.Same(SpriteRegistry.Current.Get(CarPictureService.SideView(ClubRare)), popup.MainImage!.Sprite);

        world.Host.RunFrames(4);
        // Captures are kept by view, car name and livery index, so the same car in another livery
        // would be a different entry.
        var shot = GarageCarPictures.Kept(CarView.Front, name, 0)!;
        Assert.Same(shot, popup.MainImage.Sprite);
        // The capture is also registered under a sprite path, so a lookup by that path finds the
        // same picture as the popup.
        Assert.Same(shot, SpriteRegistry.Current.Get(GarageCarPictures.FrontFolder + name));
        Assert.Equal((GarageCarPictures.PictureWidth, GarageCarPictures.PictureHeight), (shot.Width, shot.Height));
        // Inactive objects are searched as well, so a camera that was only switched off would
        // still fail the test.
        Assert.Null(Objects.FindByName("Picture Camera", includeInactive: true));

        // The next opening shows the kept capture at once.
        PopupController.Instance.ClosePopup();
        world.Host.RunFrames(2);
        world.Screen.OpenInstantPurchasePopup(car, 120);
        // No frame runs between the opening and this check, so a new capture could not have
        // arrived; the sprite has to be the kept one.
        Assert.Same(shot, popup.MainImage.Sprite);
    }

    // The daily race's popup for a car the player lacks kept the card picture (a flat car icon)
    // until the workshop had once drawn that car.
    [Fact]
    public void The_daily_race_popup_of_a_missing_car_shows_a_capture_of_that_car()
    {
        // Gt4 is neither purchased nor among the saved cards, which makes it the missing car once
        // the race below is restricted to it.
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        GarageCarPictures.Forget();
        ActivitiesService.Instance.dailyChallenges = [new ChallengeRace { ID = "D", carRestriction = Gt4, categoryRestriction = -1, cashReward = 1500, winDetail = 3 }];
        var card = Engine.Ui.UiFactory.Element(Engine.Ui.UiFactory.Canvas("c"), "card").SceneObject.AddComponent<DailyRaceController>();

        card.OpenNoCarPopup(0);
        world.Host.RunFrames(4);

        // The controller holds several popups, most checks of which need only the open one. Single
        // also fails if two popups with a main text are active at once.
        var popup = PopupController.Instance!.SceneObject.GetComponentsInChildren<PopupInfo>(includeInactive: true)
            .Single(p => p.SceneObject.ActiveInHierarchy && p.MainText is not null);
        var shot = GarageCarPictures.Kept(CarView.Front, Records[Gt4].Name!, 0);
        Assert.NotNull(shot);
        Assert.Same(shot, popup.MainImage!.Sprite);

        // The car spans most of the frame instead of standing small in its middle (at the common
        // picture size it took a fifth of the width); the text starts under it.
        var frame = PopupController.Instance.m_popupRect!.ScreenRect;
        // Y grows upwards in these rectangles, so a text whose YMax is at or below the picture's
        // YMin stands under it. In a frame 1000 wide the picture has to be at least 600 wide.
        var picture = popup.MainImage.RectTransform.ScreenRect;
        Assert.True(picture.Width >= 0.6f * frame.Width, $"the picture takes {picture.Width / frame.Width:P0} of the frame");
        Assert.True(popup.MainText!.RectTransform.ScreenRect.YMax <= picture.YMin);
        // The button has to stand under the text in the same way, with an overlap of one unit
        // allowed.
        Assert.True(popup.ConfirmButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.YMax <= popup.MainText.RectTransform.ScreenRect.YMin + 1f);
    }

    // A screen put away before its capture comes leaves no staged car or camera in the studio.
    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    public void A_capture_stopped_before_its_picture_comes_clears_the_studio(string ending)
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        GarageCarPictures.Forget();
        var image = new SceneObject("Pictured").AddComponent<Engine.Ui.Image>();
        // The camera is known by its name, the car by its name and its X and Z in the studio. Y is
        // left out because the stacked places differ in height only.
        static bool Staged(SceneObject o) => o.Name == "Picture Camera"
            || (o.Name == Records[Gt4].Name && o.Transform.Position.X == GarageCarPictures.StudioPosition.X && o.Transform.Position.Z == GarageCarPictures.StudioPosition.Z);
        // The search goes by component, so an object with several components turns up several
        // times; Distinct makes it count once.
        static int InStudio() => Objects.FindAll<Component>(includeInactive: true)
            .Select(c => c.SceneObject).Where(o => o.Transform.Parent is null).Distinct().Count(Staged);
        // No frame runs before the count of 2, one car and one camera, so the staging has to
        // happen within StartRoutine itself.
        image.StartRoutine(GarageCarPictures.ShowSmallLivery(image, Records[Gt4], 0, () => true));
        Assert.Equal(2, InStudio());

        // Either ending stops the routine before it reaches its last step, so the clean-up must
        // also work when the routine is cut short.
        if (ending == "destroy")
        {
            Objects.DestroyImmediate(image.SceneObject);
        }
        else
        {
            image.SceneObject.SetActive(false);
        }
        world.Host.RunFrames(2);

        Assert.Equal(0, InStudio());
    }

    // Every part of the car, nose, wheels and wing, stands inside its picture in each view and at each size.
    [Theory]
    [InlineData(ClubRare, CarView.Front, 2f, 1f)]
    [InlineData(Gt4, CarView.Front, 2f, 1f)]
    [InlineData(Gt3, CarView.Front, 2f, 1f)]
    [InlineData(Proto, CarView.Front, 2f, 1f)]
    [InlineData(Partner, CarView.Front, 2f, 1f)]
    [InlineData(Gt4, CarView.Side, 2f, 1f)]
    [InlineData(Proto, CarView.Side, 2f, 1f)]
    [InlineData(Gt4, CarView.ThreeQuarter, 1f, GarageCarPictures.SmallDistance)]
    [InlineData(Proto, CarView.ThreeQuarter, 1f, GarageCarPictures.SmallDistance)]
    [InlineData(ClubCommon, CarView.ThreeQuarter, 1f, GarageCarPictures.SmallDistance)]
    public void A_car_picture_frames_the_whole_car(int id, CarView view, float aspect, float distance)
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        var place = new System.Numerics.Vector3(0f, 400f, 0f);
        // Stage and Aim must be given the same place, or the camera would look at an empty spot.
        var car = GarageCarPictures.Stage(Records[id], 0, place);
        var lens = GarageCarPictures.Aim(new SceneObject("Framing Camera"), place, view, distance);

        var outside = new List<string>();
        foreach (var filter in car.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
        {
            // Hidden parts are not drawn, so they may lie outside the picture.
            if (!filter.SceneObject.ActiveInHierarchy || filter.Mesh is not { } mesh)
            {
                continue;
            }
            foreach (var local in mesh.Vertices)
            {
                // Vertices are local to their mesh and go through the part's own transform first.
                // The aspect is passed in because nothing is rendered that could supply it.
                var seen = lens.WorldToViewportPoint(System.Numerics.Vector3.Transform(local, filter.Transform.LocalToWorld), aspect);
                if (seen.X < 0f || seen.X > 1f || seen.Y < 0f || seen.Y > 1f)
                {
                    // Points are gathered instead of failing at the first one, so the message
                    // names each part that sticks out. Rounding to two decimals lets Distinct
                    // merge vertices that lie close together.
                    outside.Add(filter.SceneObject.Name + " " + seen.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "," + seen.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }

        Assert.Empty(outside.Distinct());
    }

    // Pictures are taken in the same frame in places of their own, each out of every other's view:
    // the versus studio's car, seen far off, was a speck on the daily race card's front picture.
    public static TheoryData<string> Cameras => new() { "Front", "Side", "ThreeQuarter", "Versus" };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void No_picture_camera_sees_another_studios_car(string who)
    {
        using var engine = new Foundation.EngineScope();
        // The versus studio is appended last, and the SkipLast(1) further down relies on that to
        // leave only the stacked picture places.
        var places = Enumerable.Range(0, GarageCarPictures.StackSize).Select(k => GarageCarPictures.StudioPosition + new System.Numerics.Vector3(0f, GarageCarPictures.StackStep * k, 0f)).Append(CameraStudio.StudioPosition).ToList();
        // A box round any car of the game, wing and mirrors included.
        static IEnumerable<System.Numerics.Vector3> Box(System.Numerics.Vector3 at) =>
            Enumerable.Range(0, 8).Select(i => at + new System.Numerics.Vector3((i & 1) == 0 ? -1.5f : 1.5f, (i & 2) == 0 ? 0f : 1.6f, (i & 4) == 0 ? -3f : 3f));
        var shots = new List<(System.Numerics.Vector3 Place, Engine.Rendering.Camera Lens, float Aspect)>();
        if (who == "Versus")
        {
            var camera = new SceneObject("Versus Camera");
            camera.Transform.Rotation = GlobeBuilder.Rotation(16f, 43f);
            // Frame works out the position from the rotation and the field of view, so the
            // rotation has to be set first.
            camera.Transform.Position = CameraStudio.Frame([.. Box(CameraStudio.StudioPosition)], camera.Transform.Rotation, CameraStudio.FieldOfView)!.Value;
            var lens = camera.AddComponent<Engine.Rendering.Camera>();
            lens.FieldOfView = CameraStudio.FieldOfView;
            shots.Add((CameraStudio.StudioPosition, lens, 1f));
        }
        else
        {
            var view = Enum.Parse<CarView>(who);
            // The sizes are whole numbers; without the cast to float the division would drop the
            // fraction and give a wrong aspect.
            var (aspect, distance) = view switch
            {
                CarView.Side => ((float)GarageCarPictures.SidePictureWidth / GarageCarPictures.PictureHeight, 1f),
                CarView.Front => ((float)GarageCarPictures.PictureWidth / GarageCarPictures.PictureHeight, 1f),
                _ => (1f, GarageCarPictures.SmallDistance),
            };
            shots.AddRange(places.SkipLast(1).Select(p => (p, GarageCarPictures.Aim(new SceneObject("Picture Camera"), p, view, distance), aspect)));
        }

        var seen = new List<string>();
        foreach (var (place, lens, aspect) in shots)
        {
            foreach (var other in places.Where(p => p != place))
            {
                // Box yields eight corners, one per bit pattern: i = 5 (binary 101) is +1.5, 0, +3
                // from the place. Z > 0 keeps to points in front of the lens, since a point behind
                // it can also project into the 0 to 1 range.
                if (Box(other).Select(c => lens.WorldToViewportPoint(c, aspect)).Any(v => v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f))
                {
                    seen.Add(place + " sees " + other);
                }
            }
        }

        Assert.Empty(seen);
    }

    // The social screens' side picture: the car reaches the picture's ends, and carries no number
    // plate (a car has a race number only in a race; the plate was drawn as a blank square).
    [Theory]
    [InlineData(ClubRare)]
    [InlineData(Gt3)]
    [InlineData(Proto)]
    public void A_side_picture_is_filled_by_the_car_without_number_plates(int id)
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        var place = new System.Numerics.Vector3(0f, 400f, 0f);
        var car = GarageCarPictures.Stage(Records[id], 0, place);
        var camera = new SceneObject("Framing Camera");
        var lens = GarageCarPictures.Aim(camera, place, CarView.Side);
        var aspect = (float)GarageCarPictures.SidePictureWidth / GarageCarPictures.PictureHeight;
        // Aim comes first to set the view, then Fill fits the same camera to this car. The lens is
        // read only after both.
        GarageCarPictures.Fill(camera, car, CarView.Side, aspect);

        var reach = 0f;
        foreach (var filter in car.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
        {
            if (!filter.SceneObject.ActiveInHierarchy || filter.Mesh is not { } mesh)
            {
                continue;
            }

            foreach (var local in mesh.Vertices)
            {
                var seen = lens.WorldToViewportPoint(System.Numerics.Vector3.Transform(local, filter.Transform.LocalToWorld), aspect);
                Assert.InRange(seen.X, 0f, 1f);
                Assert.InRange(seen.Y, 0f, 1f);
                // The distance from the centre is doubled so that 1 is the edge: a vertex at 0.95
                // gives 0.45 * 2 = 0.9. The larger axis counts, so the car may fill the picture by
                // width or by height.
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(seen.X - 0.5f), MathF.Abs(seen.Y - 0.5f)) * 2f);
            }
        }

        Assert.InRange(reach, 0.85f, 1f);
        Assert.False(car.GetComponent<Game.Race.Scene.Cars.CarLights>()!.numbers!.SceneObject.ActiveInHierarchy, "the blank number plates are drawn");
    }
}
