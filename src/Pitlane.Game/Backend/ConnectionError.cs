namespace Pitlane.Game.Backend;

/// <summary>The localisation keys of the title and message of one connection failure's alert.</summary>
public sealed record ConnectionError(string TitleKey, string MessageKey)
{
    public static readonly ConnectionError NetworkNotReachable =
        new("Loading.NoInternetConnectionAlertTitle", "Loading.NoInternetConnectionAlertText");

    public static readonly ConnectionError BackendNotAvailable =
        new("Loading.GSNotAvailableAlertTitle", "Loading.GSNotAvailableAlertText");

    public static readonly ConnectionError BackendNotAuthenticated =
        new("Loading.GSNotAuthenticatedAlertTitle", "Loading.GSNotAuthenticatedAlertText");
}
