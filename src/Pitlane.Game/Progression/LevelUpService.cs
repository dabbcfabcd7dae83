using Pitlane.Engine;
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>
/// Experience and levels of the player. The backend decides every gain; this service shows the
/// figures its replies carry and derives the level from the experience table of the level milestones.
/// </summary>
public sealed class LevelUpService : Singleton<LevelUpService>
{
    /// <summary>Kept for the whole run: its tables and the backend's figures outlive every scene change.</summary>
    protected override void Awake()
    {
        base.Awake();
        Objects.KeepAcrossScenes(this);
    }

    /// <summary>Entry k is the experience at which level k + 1 begins; empty until the level milestones arrive.</summary>
    public int[] levelXPCost = [];

    /// <summary>The experience at which the next level-up is recognised; 0 or less until the table is there.</summary>
    public int xpNeeded = -1;

    /// <summary>The experience before the latest change: where the top-bar gauge animation starts.</summary>
    public int LastXPvalue;

    /// <summary>Whether the next showing of the headquarters gauge animates.</summary>
    public bool ShouldPlayAnim;

    /// <summary>Raised with the new level when a change of experience crosses one or more levels.</summary>
    public event Action<int>? LeveledUp;

    public int PlayerXP
    {
        get => UserService.Instance.PlayerXP;
        set
        {
            LastXPvalue = UserService.Instance.PlayerXP;
            UserService.Instance.PlayerXP = value;
            CheckPlayerLevel();
            CheckLevelUp();
        }
    }

    public int PlayerLevel
    {
        get => UserService.Instance.User?.level ?? 1;
        set
        {
            if (UserService.Instance.User is { } user)
            {
                user.level = value;
            }
        }
    }

    /// <summary>1 plus the consecutive thresholds from level 2 on that the experience reaches; 1 before the table is there.</summary>
    public static int LevelFromXp(IReadOnlyList<int> table, int xp)
    {
        var level = 1;
        for (var i = 1; i < table.Count && xp >= table[i]; i++)
        {
            level = i + 1;
        }

        return level;
    }

    public void CheckPlayerLevel()
    {
        if (levelXPCost.Length > 0)
        {
            PlayerLevel = LevelFromXp(levelXPCost, PlayerXP);
        }
    }

    /// <summary>The threshold of the level after the current one; at the top level the last threshold.</summary>
    public void CalculateXPNeeded()
    {
        var level = PlayerLevel;
        xpNeeded = level >= 1 && level < levelXPCost.Length ? levelXPCost[level] : levelXPCost.Length > 0 ? levelXPCost[^1] : -1;
    }

    /// <summary>A level-up is the experience reaching the threshold computed before the change; the top level raises none.</summary>
    public void CheckLevelUp()
    {
        if (xpNeeded <= 0 || levelXPCost.Length == 0)
        {
            CalculateXPNeeded();
            return;
        }

        var atTop = xpNeeded == levelXPCost[^1] && PlayerLevel >= levelXPCost.Length && LastXPvalue >= xpNeeded;
        if (PlayerXP >= xpNeeded && !atTop)
        {
            CalculateXPNeeded();
            LeveledUp?.Invoke(PlayerLevel);
        }
    }

    /// <summary>
    /// Fills the table from the level milestones (their points sorted ascending) and computes the
    /// level and the next threshold at once, so the first gain after start is recognised too.
    /// </summary>
    public void SetTable(IEnumerable<int> thresholds)
    {
        levelXPCost = thresholds.OrderBy(x => x).ToArray();
        CheckPlayerLevel();
        CalculateXPNeeded();
        UpdateXPWithoutSaving(false);
    }

    /// <summary>The server's experience after one of its credits: shown from the old figure to the new.</summary>
    public void ApplyServerXP(int xp, bool playAnim)
    {
        if (xp == PlayerXP)
        {
            return;
        }

        PlayerXP = xp;
        UpdateXPWithoutSaving(playAnim);
    }

    /// <summary>The top bar shows the gauge going from the experience before the latest change to now.</summary>
    public void UpdateXP(bool playAnim) => UpdateXPWithoutSaving(playAnim);

    public void UpdateXPWithoutSaving(bool playAnim) =>
        UIService.Instance?.UpdateTopPanelXP(LastXPvalue, Math.Max(0, PlayerXP), PlayerLevel, 2f, playAnim);

    /// <summary>
    /// Kept for the tutorial's developer skip: experience is the server's, so a local gain only
    /// moves the display until the next reply brings the server's figure.
    /// </summary>
    public void AddXP(int xpAmount)
    {
        PlayerXP += xpAmount;
        UpdateXP(true);
    }

    /// <summary>Reads the "levelProgression" list of the level milestones reply.</summary>
    public void ReadLevelMilestones(JsonObject data)
    {
        if (KeyedData.List(data, "levelProgression") is not { } list)
        {
            return;
        }

        SetTable(list.OfType<JsonObject>().Select(m => KeyedData.Int(m, "pointsValue")).OfType<int>());
    }
}
