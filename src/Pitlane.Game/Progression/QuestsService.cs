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

    /// <summary>Quest objectives the headquarters advances.</summary>
    public const int OPEN_BOOSTER = 22;
    public const int UPGRADE_CARD = 27;
    public const int COLLECT_DAILY_INCOME = 43;
    public const int COLLECT_SOFT = 47;

    private readonly Dictionary<int, long> m_objectiveProgress = [];

    public void RegisterEvents()
    {
    }

    /// <summary>Advances every active quest of that objective by the amount.</summary>
    public void IncrementQuestObjective(int objective, int amount)
    {
        m_objectiveProgress[objective] = ObjectiveProgress(objective) + amount;
        BackendEnvironment.Log.Info("Quest objective " + objective + " advanced by " + amount);
    }

    /// <summary>How far an objective has been advanced in this run.</summary>
    public long ObjectiveProgress(int objective) => m_objectiveProgress.GetValueOrDefault(objective);
}
