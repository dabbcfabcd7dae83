namespace Pitlane.Game.Race.Selection;

/// <summary>One daily challenge race: its id and the objective its result is judged by.</summary>
public sealed class ChallengeRace
{
    public int ID;

    /// <summary>Whether the duel result and the two cars' places meet the objective; without one, winning the duel does.</summary>
    public Func<bool, int, int, bool>? Objective;

    /// <summary>The finishing places the objective asks for (1 = first): a car placed below it (0-based) meets it; -1 without one.</summary>
    public int winDetail = -1;
}
