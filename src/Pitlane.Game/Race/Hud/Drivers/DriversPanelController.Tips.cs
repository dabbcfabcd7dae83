using Pitlane.Engine;
using Pitlane.Game.Hq.Onboarding;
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

    /// <summary>The first car's pit-stop button, lit by the fuel tip.</summary>
    public SceneObject? Tutorial_PitStop => m_slots[0].m_pitStopButton?.SceneObject;

    /// <summary>The second car's pit-stop button.</summary>
    public SceneObject? Tutorial_PitStop2 => m_slots[1].m_pitStopButton?.SceneObject;

    /// <summary>The first car's drive-mode control, lit by the reliability and last-lap fuel tips.</summary>
    public SceneObject? Tutorial_Preserve1 => m_slots[0].m_driveModesParent?.SceneObject;

    /// <summary>The second car's drive-mode control.</summary>
    public SceneObject? Tutorial_Preserve2 => m_slots[1].m_driveModesParent?.SceneObject;

    /// <summary>The second driver's block, lit by the second-driver tip.</summary>
    public SceneObject? Tutorial_SecondDriver => m_slots[1].m_driverPanel;

    /// <summary>The panel's element a tip lights for a car of the player (0 or 1); none for another car or anchor.</summary>
    public SceneObject? TipAnchorOf(TipAnchor anchor, int car) => (anchor, car) switch
    {
        (TipAnchor.PitStop, 0) => Tutorial_PitStop,
        (TipAnchor.PitStop, 1) => Tutorial_PitStop2,
        (TipAnchor.Preserve, 0) => Tutorial_Preserve1,
        (TipAnchor.Preserve, 1) => Tutorial_Preserve2,
        (TipAnchor.SecondDriver, _) => Tutorial_SecondDriver,
        _ => null,
    };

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
                // The last-lap tip says "last lap": once the fuel tip was given, it waits for that lap.
                else if (lastLap && !fuelLastLapSeen[slot] && mode != (int)DriverState.MINUSTWO)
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
        if (Tips is not { } tips || PostTutorialManager.IsDone() || TutorialState < HqGainSecondLevel || currentLap != 1 || !PostTutorialManager.MayShow(tips.GetStep(PostTutoStep.FAST_TRACK)))
        {
            return;
        }

        tips.HandleStep(PostTutoStep.FAST_TRACK, -1);
        tips.SetStep(PostTutoStep.FAST_TRACK, PostTutoState.FIRST_TIME);
    }

    /// <summary>The zoom and second-driver tips, some time after the grid.</summary>
    private void ScheduleGridTips()
    {
        if (Tips is not { } tips || PostTutorialManager.IsDone() || RaceModel is not { } model)
        {
            return;
        }

        model.Services.After(ZoomTipSeconds, () => TimedTip(PostTutoStep.ZOOM));
        model.Services.After(SecondDriverTipSeconds, () => TimedTip(PostTutoStep.SECOND_DRIVER));
    }

    private void TimedTip(PostTutoStep step)
    {
        if (Tips is not { } tips || PostTutorialManager.IsDone() || TutorialState < SecondRaceQualif || !PostTutorialManager.MayShow(tips.GetStep(step)))
        {
            return;
        }

        tips.HandleStep(step, -1);
        tips.SetStep(step, PostTutoState.FIRST_TIME);
    }
}
