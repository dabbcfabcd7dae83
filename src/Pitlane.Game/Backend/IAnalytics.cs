namespace Pitlane.Game.Backend;

/// <summary>The product analytics service as the player services use it.</summary>
public interface IAnalytics
{
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);

    void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes);

    void SetUserId(string userId);

    void SetCurrentState(string state);

    /// <summary>Tells the web analytics which screen the player is looking at.</summary>
    void TrackScreenView(string screenName) => SendEvent("screen_view", [new("screen_name", screenName)]);
}
