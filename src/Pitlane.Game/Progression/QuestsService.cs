using Pitlane.Game.Backend;

namespace Pitlane.Game.Progression;

/// <summary>The player's daily and weekly quests.</summary>
public sealed class QuestsService
{
    private static QuestsService? s_instance;

    public static QuestsService Instance
    {
        get => s_instance ??= new QuestsService();
        set => s_instance = value;
    }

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
