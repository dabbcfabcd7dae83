namespace Pitlane.Game.Backend;

/// <summary>The localisation keys of the title and message of one connection failure's alert.</summary>
public sealed record ConnectionError(string TitleKey, string MessageKey)
{
    public static readonly ConnectionError NetworkNotReachable =
        new("Loading.NoInternetConnectionAlertTitle", "Loading.NoInternetConnectionAlertText");

    public static readonly ConnectionError BackendNotAvailable =
        new("Loading.GSNotAvailableAlertTitle", "Loading.GSNotAvailableAlertText");

    /// <summary>The backend is there but cannot write (a full disk, a damaged file): what the player did is not saved yet.</summary>
    public static readonly ConnectionError StorageFailed =
        new("Loading.StorageFailedAlertTitle", "Loading.StorageFailedAlertText");

    public static readonly ConnectionError BackendNotAuthenticated =
        new("Loading.GSNotAuthenticatedAlertTitle", "Loading.GSNotAuthenticatedAlertText");
}
