using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Progression;

/// <summary>The player's daily and weekly quests.</summary>
public sealed class QuestsService : Singleton<QuestsService>
{


    /// <summary>How often the quest lists were found broken and a reset was asked.</summary>
    public int IntegrityChecksAsked { get; private set; }

    public void CheckQuestsIntegrity()
    {
        IntegrityChecksAsked++;
        BackendEnvironment.Log.Info("Quest integrity check asked");
    }

    public void RegisterEvents()
    {
    }
}
