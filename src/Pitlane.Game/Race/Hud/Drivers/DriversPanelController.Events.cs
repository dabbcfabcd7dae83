/*
 * Turns the race's events into what the two player slots of the panel show: laps, boosts,
 * fast-forward, pit stops and end cards. InitEvents registers one Handle overload per event, and
 * handlers about a car first map its index to a slot with CarByIndex, a negative slot meaning the
 * event is ignored. A pit stop runs through several events: the lane entry arms PitLaneRoutine,
 * the garage wait or the stop starts the chronometer, and the lane exit arms the routine again.
 * StepPitTimers carries the time between them and ends the chronometer after Depart. Flags such as
 * m_next, m_inPitLane and m_carRetireIndex decide who may turn the buttons back on, so they must
 * be kept in step with the events.
 */
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>What the panel does on the race's events: laps, boosts, the pit-stop sequence and the end cards.</summary>
public sealed partial class DriversPanelController
{
    /// <summary>
    /// Events and RaceModel must both be set before this is called: if either is null it returns
    /// with nothing registered, and the panel then hears no race event.
    /// </summary>
    public void InitEvents()
    {
        if (Events is not { } events || RaceModel is not { } model)
        {
            return;
        }

        events.AddListener<OnLapDone>(Handle);
        events.AddListener<OnGaveBoost>(Handle);
        events.AddListener<OnEndBoost>(Handle);
        events.AddListener<OnBoostPossible>(Handle);
        events.AddListener<OnStartGrid>(Handle);
        events.AddListener<OnNextButtonConfirmed>(Handle);
        events.AddListener<OnNextFinished>(Handle);
        events.AddListener<OnDriveModeConfirmed>(Handle);
        events.AddListener<OnPitStopRoadEnter>(Handle);
        events.AddListener<OnGarageWaitTrigger>(Handle);
        events.AddListener<OnPitStop>(Handle);
        events.AddListener<OnPitstopPointExit>(Handle);
        events.AddListener<OnPitStopRoadExit>(Handle);
        events.AddListener<OnPitLaneExitTrigger>(Handle);
        events.AddListener<OnMustPitStopAI>(Handle);
        events.AddListener<OnCarRetired>(Handle);
        events.AddListener<OnCarBroken>(Handle);
        events.AddListener<OnWeatherRefresh>(Handle);
        // Removing a handler that isn't there does nothing, so this pair leaves one subscription
        // even when InitEvents runs again; two would fill the finish card twice per result.
        model.OnRaceResult -= HandleRaceResult;
        model.OnRaceResult += HandleRaceResult;
    }

    /// <summary>
    /// The model's event holds a reference to this panel through the delegate, and would go on
    /// calling it after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (RaceModel is { } model)
        {
            model.OnRaceResult -= HandleRaceResult;
        }
    }

    /// <summary>The end card of a car out of fuel.</summary>
    public void SetNoFuel(int slot) => SetDroppedOut(slot, m_slots[Math.Clamp(slot, 0, SlotCount - 1)].m_noFuel);

    /// <summary>The end card of a car whose engine broke.</summary>
    public void SetEngineBroke(int slot) => SetDroppedOut(slot, m_slots[Math.Clamp(slot, 0, SlotCount - 1)].m_engineBroke);

    /// <summary>
    /// Callers clamp the slot only to pick the card without leaving the array; HasCar then tests
    /// the slot as it was given. Null place and points make a card without a finishing position.
    /// Setting isRetired makes HandleRaceResult skip this slot, so a later result does not put a
    /// finish card over this one. It is separate from m_carRetireIndex, which governs the buttons.
    /// </summary>
    private void SetDroppedOut(int slot, CarFinishedPanel? card)
    {
        if (!HasCar(slot))
        {
            return;
        }

        var driver = RaceModel!.MemoryAlignedDrivers[m_carIndex[slot]];
        card?.SetCarFinished(driver.Id, driver.Name ?? "", null, null);
        isRetired[slot] = true;
    }

    private void HandleRaceResult(object? sender, OnRaceResultEventArgs e)
    {
        var slot = CarByIndex(e.CarIndex);
        if (slot < 0 || isRetired[slot] || RaceModel is not { } model)
        {
            return;
        }

        var driver = model.MemoryAlignedDrivers[e.CarIndex];
        // With no player model, or no circuit found for the last race, the pattern fails and the
        // points are counted as for a race that isn't a sprint.
        var sprint = model.PlayerModel is { } pm && model.Services.Circuit(pm.LastRaceId) is { Type: 0 };
        // e.Position counts from 0: the winner's 0 looks up "DriverPosition.1" and falls back to
        // "1" when there is no such text.
        var place = GameTexts.Get("DriverPosition." + (e.Position + 1).ToString(CultureInfo.InvariantCulture), (e.Position + 1).ToString(CultureInfo.InvariantCulture));
        var points = "+" + model.Services.RacePoints(e.Position, sprint).ToString(CultureInfo.InvariantCulture);
        m_slots[slot].m_carFinished?.SetCarFinished(driver.Id, driver.Name ?? "", place, points);
    }

    private void Handle(OnLapDone e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot < 0 || AiCars is not { } ai || m_racingUI?.FlowState?.Invoke() is not RacingState.RACE || e.indexCar >= ai.m_currentLapNb.Length)
        {
            return;
        }

        // m_currentLapNb counts from 0 and the label from 1. In a 10-lap race a stored 9 gives lap
        // 10, which reaches m_lapNb and marks the last lap, the same test as OnLastLap.
        var lap = ai.m_currentLapNb[e.indexCar] + 1;
        FastTrackTip(e.currentLap);
        // A lap beyond the table of ready-made strings leaves the label at its previous text.
        if (lap >= 0 && lap < CommonString.stringsFrom0To99.Length)
        {
            HudText.Write(m_slots[slot].m_lap, m_lapWord + " " + CommonString.stringsFrom0To99[lap]);
        }

        if (lap >= ai.m_lapNb)
        {
            m_slots[slot].m_pitStopButtonScript?.SetLastLap();
        }
    }

    private void Handle(OnGaveBoost e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot >= 0 && m_slots[slot].m_boostButtonScript is { } boost)
        {
            boost.SetRemainingBoost(e.boostCount);
            boost.PlayAnim();
        }
    }

    /// <summary>
    /// PressBoost switched the button off; the boost's end brings it back if boosts are left,
    /// except in fast-forward, where RefreshBoostBar returns early.
    /// </summary>
    private void Handle(OnEndBoost e) => RefreshBoostBar(e.indexCar);

    private void Handle(OnBoostPossible e)
    {
        var slot = CarByIndex(e.indexCar);
        // The second car's boost stays off until the tutorial reaches the second race's
        // qualifying, and during fast-forward no boost button may come on.
        if (slot < 0 || m_next || (slot == 1 && TutorialState < SecondRaceQualif))
        {
            return;
        }

        var s = m_slots[slot];
        SetInteractable(s.m_boostButton, e.value && (s.m_boostButtonScript?.boostsLeft ?? 0) >= 1);
        if (slot == 0 && e.value && TutorialState == FirstRaceWaitPromptBoostAvailable)
        {
            RaceModel?.Services.IncrementTutorialStep();
        }
    }

    private void Handle(OnStartGrid e)
    {
        // The buttons stay off until OnStartGridSwitch, which turns them on only if the tutorial
        // has got far enough.
        EnablePlayerButtons(false);
        ScheduleGridTips();
    }

    private void Handle(OnNextButtonConfirmed e)
    {
        // A false status only clears the flag; the buttons come back with OnNextFinished.
        m_next = e.nextStatus;
        if (m_next)
        {
            EnablePlayerButtons(false);
        }
    }

    /// <summary>
    /// Fast-forward is over: the buttons come back, but not for a car in the pit lane (its exit
    /// gives them back) or out of the race. A stop ordered in the pit lane would fit nothing at the
    /// box already passed and call the car in again a lap later.
    /// </summary>
    private void Handle(OnNextFinished e)
    {
        m_next = false;
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (!m_inPitLane[slot] && !m_carRetireIndex[slot])
            {
                EnablePlayerButtons(true, slot);
            }
        }
    }

    private void Handle(OnDriveModeConfirmed e)
    {
        var slot = CarByIndex(e.indexCar);
        // Outside fast-forward SwitchDriveMode has already shown the chosen mode, so the
        // confirmation is needed only while m_next is set.
        if (m_next && slot >= 0 && m_slots[slot].m_driveModeButtonScript is { } button)
        {
            button.selectedMode = (int)e.driverState;
            button.UpdateMode((int)e.driverState);
        }
    }

    private void Handle(OnPitStopRoadEnter e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        var s = m_slots[slot];
        SetInteractable(s.m_boostButton, false);
        s.m_pitStopButtonScript?.EnterPitLane();
        if (RaceModel is { } model && slot < model.pitstopUsed.Length)
        {
            model.pitstopUsed[slot]++;
        }

        // Arms PitLaneRoutine to switch the controls off a step later; the boost button alone goes
        // off at once. m_inPitLane is set now, so that a fast-forward ending in the lane does not
        // give the buttons back.
        m_pitLaneRoutine[slot] = 1;
        m_pitLaneShow[slot] = false;
        m_inPitLane[slot] = true;
        s.m_tireGauge?.LockValue(true);
        s.m_gasGauge?.LockValue(true);
    }

    private void Handle(OnGarageWaitTrigger e)
    {
        var slot = CarByIndex(e.indexCar);
        // A car waits only while the other slot's car is in the box; 1 - slot is that other slot.
        if (slot < 0 || !InPitStop[1 - slot] || !IsOwnGarage(e.indexCar, e.indexGarage))
        {
            return;
        }

        waitingInPitStop[slot] = true;
        ShowChronometer(slot, true);
        m_slots[slot].m_pitStopCarAnim?.Play(PitStopCarAnim.StartWait);
        // The clock starts with the wait and OnPitStop does not reset it afterwards, so the time
        // shown covers both: 3 s of waiting and 2.5 s of service read 5.50.
        m_TimePitStop[slot] = 0f;
    }

    private void Handle(OnPitStop e)
    {
        var slot = CarByIndex(e.indexCar);
        // A repeated event for a stop under way is dropped, or it would replay the arrival and
        // restart the clock and the safety timer.
        if (slot < 0 || InPitStop[slot])
        {
            return;
        }

        InPitStop[slot] = true;
        RefreshBoostBar(e.indexCar);
        ShowChronometer(slot, true);
        if (waitingInPitStop[slot])
        {
            waitingInPitStop[slot] = false;
            m_slots[slot].m_pitStopCarAnim?.Play(PitStopCarAnim.EndWait);
        }
        else
        {
            m_slots[slot].m_pitStopCarAnim?.Play(PitStopCarAnim.Arrival);
            m_TimePitStop[slot] = 0f;
        }

        // If the exit event does not come within this time, StepPitTimers makes the car depart by
        // itself.
        m_safetyTimer[slot] = PitSafetySeconds;
    }

    private void Handle(OnPitstopPointExit e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        RefreshBoostBar(e.indexCar);
        // The safety timer may already have ended the stop; a second Depart would restart the
        // departure clock.
        if (InPitStop[slot])
        {
            Depart(slot);
        }
    }

    private void Handle(OnPitStopRoadExit e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot >= 0)
        {
            SetInteractable(m_slots[slot].m_boostButton, true);
        }
    }

    private void Handle(OnPitLaneExitTrigger e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        // Arms PitLaneRoutine again, this time to bring the controls back a step later.
        m_pitLaneRoutine[slot] = 1;
        m_pitLaneShow[slot] = true;
        m_inPitLane[slot] = false;
        m_slots[slot].m_gasGauge?.StartFillAnim();
        m_slots[slot].m_tireGauge?.StartFillAnim();
    }

    private void Handle(OnMustPitStopAI e)
    {
        var slot = TakeOverPitStop(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        m_slots[slot].m_pitStopButtonScript?.GoToPitStop(e.tireID);
        EnablePlayerButtons(false);
    }

    private void Handle(OnCarRetired e)
    {
        var slot = TakeOverPitStop(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        EnablePlayerButtons(false, slot);
        // From here on RefreshPitStopButtonState and OnNextFinished pass this slot over, so its
        // buttons stay off.
        m_carRetireIndex[slot] = true;

        // The camera stays on a car that still races.
        var other = 1 - slot;
        if (current_Driver == slot && HasCar(other) && !m_carRetireIndex[other])
        {
            FollowDriver(other);
        }
    }

    // The race decides the car's stop (it must pit, or it is out): the choice closes and the stop counts as ordered.
    private int TakeOverPitStop(int car)
    {
        // Returns the slot, or -1 for a car that isn't the player's or without a racing HUD, in
        // which case callers do nothing more.
        var slot = CarByIndex(car);
        if (slot < 0 || m_racingUI is not { } hud)
        {
            return -1;
        }

        m_slots[slot].m_tireChoicePanel?.SetActive(false);
        SetButtonsAlpha(slot, 1f);
        if (car < hud.PitStopToggle.Length)
        {
            // With the toggle left false, RefreshPitStopButtonState would put the button back to
            // its cancelled look.
            hud.PitStopToggle[car] = true;
        }

        return slot;
    }

    // The simulation reports a player's car stopped for lack of fuel or broken; the panel shows it.
    private void Handle(OnCarBroken e)
    {
        var slot = CarByIndex(e.indexCar);
        if (slot < 0)
        {
            return;
        }

        // Other retirement types show no card here.
        if (e.retirementType == RetirementType.NOGAS)
        {
            SetNoFuel(slot);
        }
        else if (e.retirementType == RetirementType.BROKEN)
        {
            SetEngineBroke(slot);
        }
    }

    private void Handle(OnWeatherRefresh e) => SetWeatherImages(start: true);

    // A car leaving its box passes the wait points of the garages after its own; only its own
    // garage's makes it wait, or its chronometer would stay up for the rest of the race.
    private bool IsOwnGarage(int car, int garage) =>
        RaceModel is { } model && car < model.AlignedParticipantIds.Length && model.AlignedParticipantIds[car] is { } id
        && model.Participants.TryGetValue(id, out var owner) && owner.index == garage;

    private void ShowChronometer(int slot, bool shown) => m_slots[slot].m_pitStopTimerParent?.SetActive(shown);

    // Leaving the box: the car drives off 0.7 s later and the chronometer goes 0.3 s after that.
    private void Depart(int slot)
    {
        // Clearing both flags stops the chronometer text at its last value until it is hidden. In
        // m_departureTimer 0 or more is the time since leaving, and a negative value means no
        // departure is running.
        InPitStop[slot] = false;
        waitingInPitStop[slot] = false;
        m_departureTimer[slot] = 0f;
    }

    private void StepPitTimers(int slot, float delta)
    {
        // The time also grows between stops, which does no harm: it is written only during a wait
        // or a stop, and both start from 0.
        m_TimePitStop[slot] += delta;
        if (InPitStop[slot] || waitingInPitStop[slot])
        {
            WriteChronometer(slot);
        }

        if (InPitStop[slot] && m_safetyTimer[slot] > 0f)
        {
            m_safetyTimer[slot] -= delta;
            // Summed float steps can miss zero by a hair; the tolerance keeps such a remainder
            // from costing another step. Depart sets the departure timer to 0, so the code below
            // already counts this same step.
            if (m_safetyTimer[slot] <= 1e-5f)
            {
                m_safetyTimer[slot] = 0f;
                Depart(slot);
            }
        }

        if (m_departureTimer[slot] < 0f)
        {
            return;
        }

        var before = m_departureTimer[slot];
        var after = before + delta;
        m_departureTimer[slot] = after;
        // True only in the step that crosses the delay, so the clip plays once: with 0.7 s, a step
        // from 0.68 to 0.70 plays it and the next, starting at 0.70, does not. One long step can
        // both play the clip and hide the chronometer below.
        if (before < DepartureClipDelay - 1e-5f && after >= DepartureClipDelay - 1e-5f)
        {
            m_slots[slot].m_pitStopCarAnim?.Play(PitStopCarAnim.Departure);
        }

        if (after >= DepartureClipDelay + DepartureHideDelay - 1e-5f)
        {
            m_departureTimer[slot] = -1f;
            ShowChronometer(slot, false);
            m_TimePitStop[slot] = 0f;
        }
    }

    /// <summary>The chronometer text, written into its buffer: the clock sprite in the text's colour, then "0.00".</summary>
    private void WriteChronometer(int slot)
    {
        if (m_slots[slot].m_pitStopTimerText is not { } label)
        {
            return;
        }

        var buffer = m_chronoText[slot].Work;
        var at = FixedText.Write(buffer, 0, ChronoPrefix);
        at = WriteHex(buffer, at, label.Color);
        at = FixedText.Write(buffer, at, "> ");
        at = FixedText.WriteHundredths(buffer, at, m_TimePitStop[slot]);
        // Blanks what follows the new text, as a shorter time such as 0.00 would otherwise keep
        // the end of an earlier 10.00.
        FixedText.Blank(buffer, at);
        m_chronoText[slot].Show(label);
    }

    /// <summary>The chronometer's value as the text shows it.</summary>
    public string ChronometerText(int slot) => m_chronoText[slot].ToString();

    /// <summary>
    /// Writes red, green and blue as two digits each, without alpha, and returns the position after
    /// them. A channel of 0.5 becomes 128 and is written "80". When a pair no longer fits it stops,
    /// so no half byte is written.
    /// </summary>
    private static int WriteHex(char[] buffer, int at, Engine.Rendering.Color colour)
    {
        const string digits = "0123456789ABCDEF";
        Span<byte> bytes = [ToByte(colour.R), ToByte(colour.G), ToByte(colour.B)];
        foreach (var b in bytes)
        {
            if (at + 2 > buffer.Length)
            {
                return at;
            }

            buffer[at++] = digits[b >> 4];
            buffer[at++] = digits[b & 15];
        }

        return at;
    }

    /// <summary>
    /// Clamping comes before the cast because a byte wraps: a channel of 1.2 gives 306, which would
    /// become 50 instead of 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    // One step after the car turns into the pit lane its buttons go off (the drive mode is held at
    // 0 by the player's commands), one step after the pit-lane exit they come back.
    private void PitLaneRoutine(int slot, bool show)
    {
        if (slot == 1 && TutorialState < SecondRaceQualif)
        {
            return;
        }

        // In fast-forward the buttons are left to OnNextFinished, but the mode below is still
        // updated.
        if (!m_next)
        {
            EnablePlayerButtons(show, slot);
        }

        var s = m_slots[slot];
        // A car leaves the lane in neutral, not in the mode it had before the stop. The slider is
        // set without notifying, so this display change does not come back as a player's order.
        var mode = show ? (int)DriverState.NEUTRAL : (int)DriverState.MINUSTWO;
        s.m_driveModeSliders?.SetValueWithoutNotify(mode);

        // The fuel tips read the mode the car drives in; from the pit lane on that is this one,
        // not the one chosen before the stop.
        if (m_racingUI is { } hud && m_carIndex[slot] >= 0 && m_carIndex[slot] < hud.m_currentDriveMode.Length)
        {
            hud.m_currentDriveMode[m_carIndex[slot]] = mode;
        }

        if (s.m_driveModeButtonScript is { } button)
        {
            button.selectedMode = mode;
            button.UpdateMode(mode);
            if (show)
            {
                button.StopForcedSlowAnim();
            }
            else
            {
                button.PlayForcedSlowAnim();
                // EnablePlayerButtons is skipped in fast-forward, so the boost button is switched
                // off here as well.
                SetInteractable(s.m_boostButton, false);
            }
        }
    }
}
