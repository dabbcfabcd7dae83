using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// A team's car as the social screens show it: the car itself in the team's livery, from the
/// side (or the view asked for), drawn once by the workshop's studio and kept for the next showing. The card picture
/// stands in until the capture comes (and in a headless run, which takes none).
/// </summary>
public static class TeamCarPicture
{
    /// <summary>
    /// The car and livery a team's livery id names ("101402": car 1014 in its livery 101402);
    /// null for an id that names no car.
    /// </summary>
    public static (int CarId, int LiveryId)? FromLiveryId(string? liveryId) =>
        liveryId is { Length: >= 4 }
        && int.TryParse(liveryId.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var car)
        && int.TryParse(liveryId, NumberStyles.None, CultureInfo.InvariantCulture, out var livery)
            ? (car, livery)
            : null;

    /// <summary>The place of a livery id among the car's liveries; its first when the car has no such livery.</summary>
    public static int LiveryIndex(Foundation.CarVO record, int liveryId) => Math.Max(0, Liveries.LiveryIds.IndexIn(record, liveryId));

    /// <summary>
    /// Shows the car in the image: in the livery id given, or the player's worn livery of that car
    /// when none is. The previous showing of the same image is stopped first, so a capture for
    /// another team never lands over this one. Returns the showing, to stop with the next one.
    /// </summary>
    public static Routine? Show(Component owner, Routine? previous, Image image, int carId, int? liveryId, Garage.CarView view = Garage.CarView.Side)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(image);
        owner.StopRoutine(previous);
        image.SpritePath = Race.Selection.CarPictureService.SideView(carId);
        image.Color = Engine.Rendering.Color.White;
        if (Garage.GarageManager.DefaultRecord(carId) is not { } record || !owner.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        var livery = liveryId is { } id ? LiveryIndex(record, id) : Garage.GarageLivery.UsedIndex(record, UserService.Instance.User);
        return owner.StartRoutine(Garage.GarageCarPictures.Show(image, carId, record, livery, view));
    }
}
