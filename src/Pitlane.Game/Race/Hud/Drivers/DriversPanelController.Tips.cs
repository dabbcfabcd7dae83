using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>The race tips the panel gives after the tutorial: fuel, reliability, fast-forward, zoom and the second driver.</summary>
public sealed partial class DriversPanelController
{
    public const int SecondRaceWaitEnd = 59;
    public const int HqGainSecondLevel = 60;
    public const float ZoomTipSeconds = 15f;
    public const float SecondDriverTipSeconds = 30f;

    public readonly bool[] fuelSeen = new bool[SlotCount];
    public readonly bool[] fuelLastLapSeen = new bool[SlotCount];
    public readonly bool[] relSeen = new bool[SlotCount];

    private PostTutorialManager? Tips => m_racingUI?.PostTutorial;

    private void CheckTips(PostTutorialManager tips, RaceModel model)
    {
        if (m_racingUI is not { } hud)
        {
            return;
        }

        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (!HasCar(slot))
            {
                continue;
            }

            var car = m_carIndex[slot];
            var lastLap = OnLastLap(car);
            var mode = car < hud.m_currentDriveMode.Length ? hud.m_currentDriveMode[car] : (int)DriverState.NEUTRAL;
            if (PostTutorialManager.MayShow(tips.GetStep(PostTutoStep.FUEL)) && model.MemoryAlignedRacingGas[car].currentAmount < 0.25f)
            {
                if (!fuelSeen[slot] && !lastLap && m_slots[slot].m_pitStopButtonScript is not { IsCancelOpen: true })
                {
                    tips.HandleStep(PostTutoStep.FUEL, slot);
                    tips.SetStep(PostTutoStep.FUEL, PostTutoState.SEEN_ONCE);
                    fuelSeen[slot] = true;
                }
                else if (!fuelLastLapSeen[slot] && mode != (int)DriverState.MINUSTWO)
                {
                    tips.HandleStep(PostTutoStep.FUEL_LAST_LAP, slot);
                    tips.SetStep(PostTutoStep.FUEL_LAST_LAP, PostTutoState.SEEN_ONCE);
                    fuelLastLapSeen[slot] = true;
                }
            }

            if (PostTutorialManager.MayShow(tips.GetStep(PostTutoStep.RELIABILITY)) && !relSeen[slot]
                && model.MemoryAlignedRacingReliability[car].currentAmount < 0.33f && !lastLap && mode != (int)DriverState.MINUSTWO)
            {
                tips.HandleStep(PostTutoStep.RELIABILITY, slot);
                tips.SetStep(PostTutoStep.RELIABILITY, PostTutoState.SEEN_ONCE);
                relSeen[slot] = true;
            }
        }
    }

    /// <summary>The fast-forward tip at the first lap's end, once the headquarters' second level is reached.</summary>
    private void FastTrackTip(int currentLap)
    {
        if (Tips is not { } tips || tips.IsDone() || TutorialState < HqGainSecondLevel || currentLap != 1 || !PostTutorialManager.MayShow(tips.GetStep(PostTutoStep.FAST_TRACK)))
        {
            return;
        }

        tips.HandleStep(PostTutoStep.FAST_TRACK, -1);
        tips.SetStep(PostTutoStep.FAST_TRACK, PostTutoState.FIRST_TIME);
    }

    /// <summary>The zoom and second-driver tips, some time after the grid.</summary>
    private void ScheduleGridTips()
    {
        if (Tips is not { } tips || tips.IsDone() || RaceModel is not { } model)
        {
            return;
        }

        model.Services.After(ZoomTipSeconds, () => TimedTip(PostTutoStep.ZOOM));
        model.Services.After(SecondDriverTipSeconds, () => TimedTip(PostTutoStep.SECOND_DRIVER));
    }

    private void TimedTip(PostTutoStep step)
    {
        if (Tips is not { } tips || tips.IsDone() || TutorialState < SecondRaceQualif || !PostTutorialManager.MayShow(tips.GetStep(step)))
        {
            return;
        }

        tips.HandleStep(step, -1);
        tips.SetStep(step, PostTutoState.FIRST_TIME);
    }
}
