using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>
/// The level milestones, one per level, kept for the whole run: they give the experience curve,
/// the level at which each car category opens, and the level-up announcements. The panel that
/// shows them is <see cref="Screens.LevelTrackPopup"/>.
/// </summary>
public static class LevelProgressionController
{
    public static List<Milestone> m_milestones
    {
        get => TrackData.Instance.LevelMilestones;
        private set => TrackData.Instance.LevelMilestones = value;
    }

    /// <summary>Car category to the level of the first milestone that opens it.</summary>
    public static Dictionary<int, int> CategoryUnlockLevel => TrackData.Instance.CategoryUnlockLevel;

    public static bool IsOpen
    {
        get => TrackData.Instance.LevelOpen;
        set => TrackData.Instance.LevelOpen = value;
    }

    public static List<Milestone> GetMilestones() => m_milestones;

    public static int PlayerPoints() => LevelUpService.Instance.PlayerXP;

    /// <summary>The level of a level milestone ("Level 12" gives 12); 1 for an id without a number.</summary>
    public static int LevelNumber(Milestone milestone) => ProgressionController.NumberAfterBlank(milestone.id) ?? 1;

    /// <summary>The level a car category opens at; a category no milestone opens is open from level 1 (logged).</summary>
    public static int CategoryLevel(int category)
    {
        if (CategoryUnlockLevel.TryGetValue(category, out var level))
        {
            return level;
        }

        BackendEnvironment.Log.Warning("no level milestone opens car category " + category.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": level 1");
        return 1;
    }

    /// <summary>Reads the level milestones reply: milestones sorted by points, the curve, the unlock levels.</summary>
    public static void Read(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ProgressionController.BuildingUnlockLevels.Clear();
        CategoryUnlockLevel.Clear();
        m_milestones = ProgressionController.ReadAll(KeyedData.List(data, "levelProgression"), UserService.Instance.User?.reachedMilestones ?? []);
        m_milestones.Sort((a, b) => a.pointsValue.CompareTo(b.pointsValue));
        foreach (var milestone in m_milestones)
        {
            foreach (var category in milestone.unlocks.carCategories)
            {
                CategoryUnlockLevel.TryAdd(category, LevelNumber(milestone));
            }
        }

        LevelUpService.Instance.SetTable(m_milestones.Select(m => m.pointsValue));
    }

    /// <summary>
    /// Finds the milestone the experience stands on. A claimed one whose buildings went missing
    /// orders them again (the drivers excepted); an unclaimed one is announced by the level-up
    /// animation, each index from 3 on only once. The first level is where every team starts, not
    /// a level gained, so it is never announced (<see cref="Milestone.IsStart"/>). Returns the index (-1 without milestones).
    /// </summary>
    public static int CheckNewMilestone()
    {
        if (m_milestones.Count == 0)
        {
            return -1;
        }

        var xp = PlayerPoints();
        var i = ProgressionController.CurrentIndex(m_milestones, xp);
        var milestone = m_milestones[i];
        if (milestone.isClaimed)
        {
            // The headquarters' top bar asks before the player's building levels are read at its
            // first load; every building would then look missing and be ordered again.
            if (!milestone.isConsumable && UserService.Instance.BuildingLevels.Count > 0)
            {
                MilestoneClaims.OrderBuildings(milestone.unlocks.buildings.Where(b => b is not BuildingType.FIRST_DRIVER and not BuildingType.SECOND_DRIVER), markCrewTips: false);
            }
        }
        else if (!milestone.IsStart && i != LocalSettingsKeys.LastXPMilestone.Get() && !IsOpen)
        {
            ProgressionManager.Instance?.AddElemToProgressionStack(EProgressionType.LevelProgressionAnim);
            if (i >= 3)
            {
                LocalSettingsKeys.LastXPMilestone.Set(i);
            }
        }

        Changed?.Invoke();
        return i;
    }

    /// <summary>Raised when the standing changes, so an open panel redraws.</summary>
    public static event Action? Changed;

    /// <summary>True queues the level track; false hides it and lets the next request through.</summary>
    public static void CanShow(bool shouldShow)
    {
        if (shouldShow)
        {
            SoundManager.Instance.PlaySoundOK();
            ProgressionManager.Instance?.AddElemToProgressionStack(EProgressionType.LevelProgression);
            return;
        }

        Show(false);
        ProgressionManager.Instance?.CloseProgressionPanel();
    }

    public static void Show(bool shouldShow)
    {
        IsOpen = shouldShow;
        ProgressionManager.ShowPanel(Screens.LevelTrackPopup.TemplateName, shouldShow);
    }
}
