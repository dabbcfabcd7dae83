namespace Pitlane.Game.Player;

/// <summary>Rules about tutorial states that several services share.</summary>
public static class TutorialStates
{
    /// <summary>The number of the state with this exact name, or -1 when no state has it.</summary>
    public static int FromName(string? name)
    {
        if (name is null)
        {
            return -1;
        }

        foreach (var state in Enum.GetValues<TutorialState>())
        {
            if (string.Equals(state.ToString(), name, StringComparison.Ordinal))
            {
                return (int)state;
            }
        }

        return -1;
    }

    /// <summary>The name of a state number; numbers outside the states have no name.</summary>
    public static string? NameOf(int state) =>
        Enum.IsDefined(typeof(TutorialState), state) ? ((TutorialState)state).ToString() : null;

    /// <summary>The player record and the inventory are written only at these states.</summary>
    public static bool IsSaveCheckpoint(int state) => state is (int)TutorialState.HQ_ENTER_FACTORY
        or (int)TutorialState.HQ_ENTER_RACE or (int)TutorialState.HQ_FINISH_MARKETING or (int)TutorialState.DONE;

    /// <summary>
    /// The factory's steps up to its upgrade: the level that upgrade reaches is announced by the
    /// level step after the factory, so no level-up opens over these steps, not even for a player
    /// who comes back to the factory with the level already reached and unclaimed.
    /// </summary>
    public static bool HoldsLevelUp(int state) => state is >= (int)TutorialState.HQ_ENTER_FACTORY and < (int)TutorialState.HQ_EXIT_FACTORY;
}
