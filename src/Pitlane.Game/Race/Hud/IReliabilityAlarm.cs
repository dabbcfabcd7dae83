namespace Pitlane.Game.Race.Hud;

/// <summary>
/// What the reliability alarm works on outside the drivers panel: the player's car markers on the
/// minimap and the top view, and the "Smoke_Ret" smoke of a car.
/// </summary>
public interface IReliabilityAlarm
{
    /// <summary>Shows or hides the minimap and top-view markers of the player's first (0) or second (1) car.</summary>
    void ShowMarkers(int playerCar, bool shown);

    void PlaySmoke(int carIndex);

    void StopSmoke(int carIndex);
}
