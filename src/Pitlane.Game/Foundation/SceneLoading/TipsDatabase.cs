using Pitlane.Game.Player;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The loading tips: one tip for the very first loads, one for the rest of the tutorial, then tips
/// by player level. A tip id x names the texts "TipTitle.x" and "TipContent.x".
/// </summary>
public sealed class TipsDatabase
{
    /// <summary>The shipped file, under the data folder.</summary>
    public const string ResourcePath = "Tips/TipsDatabase.json";

    public string? firstTutorialTip { get; set; }

    public string? secondTutorialTip { get; set; }

    /// <summary>In ascending <see cref="TipsCategory.maxLevel"/>; the first that reaches the player's level serves.</summary>
    public List<TipsCategory> categories { get; set; } = [];

    /// <summary>The shipped tips, or an empty set (and a warning) when the file is missing or unreadable.</summary>
    public static TipsDatabase Load() => ShippedJson.Read<TipsDatabase>(ResourcePath, "loading tips");

    /// <summary>
    /// The tip to show: the tutorial tips while the tutorial is young, else the next tip of the
    /// player's level band, moved on by a random step from <paramref name="tipIndex"/> so the same
    /// tip does not come twice in a row. Null when there is no tip at all.
    /// </summary>
    public string? GetNewTipID(int? tutorialState, int level, ref int tipIndex, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if ((tutorialState is null || tutorialState <= (int)TutorialState.FIRSTRACE_PROMPT_TOPVIEW) && !string.IsNullOrEmpty(firstTutorialTip))
        {
            return firstTutorialTip;
        }

        if (tutorialState <= (int)TutorialState.HQ_ENTER_RACE && !string.IsNullOrEmpty(secondTutorialTip))
        {
            return secondTutorialTip;
        }

        foreach (var category in categories)
        {
            var count = category.tipsID.Count;
            if (category.maxLevel >= level && count > 0)
            {
                tipIndex = ((tipIndex + random.Next(1, Math.Max(2, count))) % count + count) % count;
                return category.tipsID[tipIndex];
            }
        }

        return categories.FirstOrDefault(c => c.tipsID.Count > 0)?.tipsID[0];
    }
}

public sealed class TipsCategory
{
    public int maxLevel { get; set; }

    public List<string> tipsID { get; set; } = [];
}
