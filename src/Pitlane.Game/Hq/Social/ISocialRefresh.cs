namespace Pitlane.Game.Hq.Social;

/// <summary>The one refresh of the social screens: every alliance change ends with it.</summary>
public interface ISocialRefresh
{
    void UpdateMenu();
}
