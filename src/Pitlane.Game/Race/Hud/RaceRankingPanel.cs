using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The live standings column: one record per car, kept by car index, and one row per place
/// showing the record of the car in that place; arrows for human teams' cars closing in or
/// falling back; compounds for a few seconds after a tap on the tyre button.
/// </summary>
public sealed class RaceRankingPanel : Component
{
    /// <summary>How long the compounds stay shown after the last request.</summary>
    public const float TireInfoSeconds = 3f;

    public RaceRankingEntryUIList? m_raceRankings;
    public Button? m_toggleButton;
    public LayoutGroup? m_layout;
    public bool tyreDetails;
    public RacingState oldState = RacingState.NONE;

    private RaceRankingEntry[] m_raceRankingList = [];
    private RaceRankingEntry[] m_byPlace = [];

    /// <summary>The race flow's step; the column shows only while the race is run or practised.</summary>
    public Func<RacingState>? FlowState { get; set; }

    public IReadOnlyList<RaceRankingEntry> RaceRankingList => m_raceRankingList;

    /// <summary>Sizes the column to a number of rows; the builder's layout knows how.</summary>
    public Action<int>? FitToRows { get; set; }

    public void Init(int carAmount)
    {
        Reset();
        m_raceRankingList = new RaceRankingEntry[carAmount];
        m_byPlace = new RaceRankingEntry[carAmount];
        for (var i = 0; i < carAmount; i++)
        {
            m_raceRankingList[i] = new RaceRankingEntry();
            m_raceRankings?.Add(m_raceRankingList[i]);
        }

        FitToRows?.Invoke(carAmount);

        tyreDetails = false;
        if (m_toggleButton is not null)
        {
            m_toggleButton.OnClick.RemoveAllListeners();
            m_toggleButton.OnClick.AddListener(ShowTireInfo);
        }
    }

    public void Reset() => m_raceRankings?.Clear();

    public void DisableLayout()
    {
        if (m_layout is not null && m_layout.SceneObject.ActiveInHierarchy && m_layout.Enabled)
        {
            m_layout.Enabled = false;
        }
    }

    /// <summary>Row <paramref name="position"/> now shows the record of car <paramref name="index"/>.</summary>
    public void SetupListElement(int index, int position)
    {
        if (m_raceRankings is null || index < 0 || index >= m_raceRankingList.Length || position < 0 || position >= m_raceRankings.Count)
        {
            return;
        }

        m_raceRankings[position] = m_raceRankingList[index];
    }

    /// <summary>Car <paramref name="i"/> reached a gap sector, closer to the car ahead than before or not.</summary>
    public void SetProgression(int i, bool isBetter)
    {
        if (i < 0 || i >= m_raceRankingList.Length)
        {
            return;
        }

        var e = m_raceRankingList[i];
        var count = SortByPlace();
        for (var j = 0; j < count - 1; j++)
        {
            var at = m_byPlace[j];
            if (at.TeamName != e.TeamName || at.DriverName != e.DriverName)
            {
                continue;
            }

            if (isBetter)
            {
                if (j > 0 && m_byPlace[j - 1] is { PlayerType: PlayerType.Real, IsBetter: false } ahead)
                {
                    ahead.IsBetter = false;
                    ahead.ShowProg = false;
                }

                at.IsBetter = true;
                at.ShowProg = true;
            }
            else if (m_byPlace[j + 1] is { PlayerType: PlayerType.Real, IsBetter: true })
            {
                at.IsBetter = false;
                at.ShowProg = false;
            }
        }
    }

    /// <summary>Shows every car's compound now and for <see cref="TireInfoSeconds"/> after the last call.</summary>
    public void ShowTireInfo()
    {
        CancelInvoke(nameof(ToggleInfo));
        Invoke(nameof(ToggleInfo), TireInfoSeconds);
        if (!tyreDetails)
        {
            ToggleInfo();
        }
    }

    public void ToggleInfo()
    {
        tyreDetails = !tyreDetails;
        if (m_raceRankings is null)
        {
            return;
        }

        for (var i = 0; i < m_raceRankingList.Length && i < m_raceRankings.Count; i++)
        {
            m_raceRankings.DisplayElement(i, tyreDetails);
            m_raceRankings.UpdateElement(i);
        }
    }

    protected override void Update()
    {
        if (FlowState is null)
        {
            return;
        }

        var state = FlowState();
        if (state == oldState)
        {
            return;
        }

        oldState = state;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(state is RacingState.RACE or RacingState.FREEPRACTICE);
        }
    }

    // Records by place, ascending; an insertion sort over the kept array, so nothing is allocated.
    private int SortByPlace()
    {
        var count = m_raceRankingList.Length;
        for (var i = 0; i < count; i++)
        {
            var e = m_raceRankingList[i];
            var k = i - 1;
            while (k >= 0 && m_byPlace[k].DriverPosition > e.DriverPosition)
            {
                m_byPlace[k + 1] = m_byPlace[k];
                k--;
            }

            m_byPlace[k + 1] = e;
        }

        return count;
    }
}
