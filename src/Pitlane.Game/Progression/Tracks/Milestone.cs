using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>What an unlock milestone opens.</summary>
public sealed class ProgressionUnlock
{
    public List<BuildingType> buildings = [];
    public List<string> tracks = [];
    public List<Item> blueprints = [];
    public List<Item> cards = [];
    public List<string> bundles = [];
    public List<int> carCategories = [];
    public bool dailyRaces;
}

/// <summary>What a consumable milestone pays: cards one entry per copy.</summary>
public sealed class ProgressionConsumable
{
    public List<string> boosters = [];
    public List<Item> cards = [];
    public int softCurrency;
    public int hardCurrency;
}

/// <summary>
/// One step of the level or league track: reached at <see cref="pointsValue"/> (experience or
/// league points, at or above), then claimed once; a negative value has no gauge.
/// </summary>
public sealed class Milestone
{
    public string id = string.Empty;
    public bool isConsumable;
    public bool isClaimed;
    public ProgressionUnlock unlocks = new();
    public ProgressionConsumable consumable = new();
    public int pointsValue;

    public bool IsReached(int points) => points >= pointsValue;

    /// <summary>Where every team starts (no points needed: "Level 1", "Starter", the entry division): reached without being gained, so never announced.</summary>
    public bool IsStart => pointsValue <= 0;

    public bool IsDivision => id != "Starter" && !id.Contains("step", StringComparison.Ordinal) && !id.StartsWith("Level", StringComparison.Ordinal);

    /// <summary>Card ids to pay, one per copy, duplicates kept.</summary>
    public IEnumerable<int> CardIds => consumable.cards.Select(c => c.id);
}
