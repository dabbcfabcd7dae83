namespace Pitlane.Game.Race.Selection;

/// <summary>One daily challenge race: its id and the objective its result is judged by.</summary>
public sealed class ChallengeRace
{
    public int ID;

    /// <summary>Whether the duel result and the two cars' places meet the objective; without one, winning the duel does.</summary>
    public Func<bool, int, int, bool>? Objective;
}
