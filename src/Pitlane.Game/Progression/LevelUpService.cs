using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>Experience and levels of the player.</summary>
public sealed class LevelUpService : Singleton<LevelUpService>
{


    public int PlayerXP
    {
        get => UserService.Instance.PlayerXP;
        set => UserService.Instance.PlayerXP = value;
    }

    public void AddXP(int xpAmount) => PlayerXP += xpAmount;

    /// <summary>Refreshes the experience display; the gauge belongs to the headquarters screens.</summary>
    public void UpdateXP(bool playAnim)
    {
    }
}
