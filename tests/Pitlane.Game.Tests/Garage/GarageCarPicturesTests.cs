using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

[Collection(BackendCollection.Name)]
public sealed class GarageCarPicturesTests
{
    [Fact]
    public void The_purchase_popup_shows_the_card_picture_then_a_capture_of_the_car_kept_for_the_next_time()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);
        var name = Records[ClubRare].Name!;
        GarageCarPictures.Forget();
        world.OpenWorkshop();
        var car = world.Screen.currentCar!;
        world.Screen.OpenInstantPurchasePopup(car, 120);
        var popup = PopupController.Instance!.SceneObject.GetComponentInChildren<CarInstantPurchasePopupInfo>()!;

        // Until the renderer gives the capture the card picture stands in, never the placeholder car.
        Assert.Same(SpriteRegistry.Current.Get(CarPictureService.SideView(ClubRare)), popup.MainImage!.Sprite);

        world.Host.RunFrames(4);
        var shot = GarageCarPictures.Kept(CarView.Front, name, 0)!;
        Assert.Same(shot, popup.MainImage.Sprite);
        Assert.Same(shot, SpriteRegistry.Current.Get(GarageCarPictures.FrontFolder + name));
        Assert.Equal((GarageCarPictures.PictureWidth, GarageCarPictures.PictureHeight), (shot.Width, shot.Height));
        Assert.Null(Objects.FindByName("Picture Camera", includeInactive: true));

        // The next opening shows the kept capture at once.
        PopupController.Instance.ClosePopup();
        world.Host.RunFrames(2);
        world.Screen.OpenInstantPurchasePopup(car, 120);
        Assert.Same(shot, popup.MainImage.Sprite);
    }
}
