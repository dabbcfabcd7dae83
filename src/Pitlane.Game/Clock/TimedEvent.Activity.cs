/*
 * Holds the state of one timed activity: its end as a millisecond number, and the researcher
 * counts and rarities of a research run. SaveDateTime and GetResoTime go through the class's
 * static conversions, and IsReady compares the result with TimeService's clock. The research data
 * goes in and out both as game types and as plain lists.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Clock;

/// <summary>
/// An activity of the headquarters that ends at a fixed time: a construction, an upgrade, a
/// research run, a car order, a limited-time offer's timer.
/// </summary>
public partial class TimedEvent
{
    /// <summary>End time in milliseconds since 1970-01-01 UTC.</summary>
    public double resoTime;

    public List<int>? researchBlueprints;

    public List<int>? researchRarity;

    public string? EventID { get; set; }

    public int ItemID { get; set; } = -1;

    /// <summary>
    /// An end time left unset is 0, which reads as 1970-01-01, so such an activity counts as ready.
    /// </summary>
    public bool IsReady => TimeService.Instance.GetTime() >= GetResoTime();

    public void SaveDateTime(DateTime date) => resoTime = MilisecondsFromDate(date);

    public DateTime GetResoTime() => DateFromMiliseconds(resoTime);

    /// <summary>Counts the researchers by kind: aero, chassis, engine.</summary>
    public void SetResearchBlueprints(Subcategory[] researchers)
    {
        // Positions are fixed, as GetResearchBlueprints reads them back: two aero researchers and
        // one engine researcher give [2, 0, 1].
        researchBlueprints = [0, 0, 0];
        foreach (var researcher in researchers)
        {
            switch (researcher)
            {
                case Subcategory.RESEARCHER_AERO:
                    researchBlueprints[0]++;
                    break;
                case Subcategory.RESEARCHER_CHASSIS:
                    researchBlueprints[1]++;
                    break;
                case Subcategory.RESEARCHER_ENGINE:
                    researchBlueprints[2]++;
                    break;
                default:
                    BackendEnvironment.Log.Warning("The category " + researcher + " cannot be processed by TimeService.SetResearchBlueprints()");
                    break;
            }
        }
    }

    public Dictionary<Subcategory, int> GetResearchBlueprints()
    {
        // A null or short list reads as zero for the missing kinds, so the result has all three
        // keys.
        var counts = researchBlueprints ?? [0, 0, 0];
        return new Dictionary<Subcategory, int>
        {
            [Subcategory.RESEARCHER_AERO] = counts.ElementAtOrDefault(0),
            [Subcategory.RESEARCHER_CHASSIS] = counts.ElementAtOrDefault(1),
            [Subcategory.RESEARCHER_ENGINE] = counts.ElementAtOrDefault(2),
        };
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to it show here.
    /// </summary>
    public void SetResearchBlueprintsFromList(List<int>? list) => researchBlueprints = list;

    public List<int>? GetResearchBlueprintsAsList() => researchBlueprints;

    /// <summary>
    /// Copies at most the first three entries; a shorter array stays short.
    /// </summary>
    public void SetResearchRarity(int[] rarity) => researchRarity = rarity.Take(3).ToList();

    public int[] GetResearchRarity() => researchRarity?.ToArray() ?? [];

    public List<int>? GetResearchRarityAsList() => researchRarity;
}
