using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>The player's commands from the panel, the rules that enable its buttons, and its touch handling.</summary>
public sealed partial class DriversPanelController
{
    private const int FirstRacePromptPush = 6;
    private const int FirstRaceWaitPromptBoost = 7;
    private const int FirstRaceWaitPromptBoostAvailable = 8;
    private const int FirstRacePromptBoostToPass = 9;
    private const int FirstRaceTireGauge = 11;
    private const int FirstRacePromptPitStop = 13;
    private const int FirstRacePromptTireChoice = 14;
    private const int FirstRaceWaitPitStop = 15;
    public const int SecondRaceQualif = 57;
    private const int SecondRaceTire = 58;

    public void SwitchDriveModeFirstCar(float mode) => SwitchDriveMode(0, (int)mode);

    public void SwitchDriveModeSecondCar(float mode) => SwitchDriveMode(1, (int)mode);

    /// <summary>A drive mode chosen for a slot: shown at once, sent with the next half-second's orders.</summary>
    public void SwitchDriveMode(int slot, int mode)
    {
        if (!HasCar(slot))
        {
            return;
        }

        var s = m_slots[slot];
        s.m_driveModeSliders?.SetValueWithoutNotify(mode);
        if (m_racingUI is { } hud && m_carIndex[slot] < hud.m_currentDriveMode.Length)
        {
            hud.m_currentDriveMode[m_carIndex[slot]] = mode;
        }

        if (s.m_driveModeButtonScript is { } button)
        {
            button.selectedMode = mode;
            button.UpdateMode(mode);
        }

        Commands?.SwitchDriveMode(slot, mode);
        if (mode >= 3 && TutorialState == FirstRacePromptPush)
        {
            RaceModel?.Services.IncrementTutorialStep();
        }
    }

    public void EnableDriveModeControls(bool b)
    {
        foreach (var slot in m_slots)
        {
            if (slot.m_driveModeSliders is not null)
            {
                slot.m_driveModeSliders.Interactable = b;
            }
        }
    }

    /// <summary>The pit-stop button and its ordered part: opens the tyre choice, or calls the ordered stop off.</summary>
    public void PitStop(int slot)
    {
        if (!HasCar(slot) || m_racingUI is not { } hud)
        {
            return;
        }

        var s = m_slots[slot];
        if (s.m_tireChoicePanel is { ActiveSelf: true })
        {
            return;
        }

        var car = m_carIndex[slot];
        if (car < hud.PitStopToggle.Length && hud.PitStopToggle[car])
        {
            Commands?.SwitchPitStop(slot, false);
            hud.PitStopToggle[car] = false;
            s.m_pitStopButtonScript?.CancelPitStop();
            SetButtonsAlpha(slot, 1f);
        }
        else
        {
            s.m_tireChoicePanel?.SetActive(true);
            SetButtonsAlpha(slot, 0.5f);
            if (TutorialState == FirstRacePromptPitStop)
            {
                RaceModel?.Services.IncrementTutorialStep();
            }
        }

        PlaySound("PopUp_Open", 0.5f);
    }

    public void SwitchTire1(bool isUpperTire) => SwitchTire(0, m_racingUI?.Weather?.GetTireIndex(isUpperTire) ?? (isUpperTire ? 0 : 1));

    public void SwitchTire2(bool isUpperTire) => SwitchTire(1, m_racingUI?.Weather?.GetTireIndex(isUpperTire) ?? (isUpperTire ? 0 : 1));

    /// <summary>A tyre of the choice: closes it and orders the stop with that tyre, unless the car is on its last lap.</summary>
    public void SwitchTire(int slot, int tireIndex)
    {
        if (!HasCar(slot) || m_racingUI is not { } hud)
        {
            return;
        }

        var s = m_slots[slot];
        s.m_tireChoicePanel?.SetActive(false);
        SetButtonsAlpha(slot, 1f);
        if (TutorialState == FirstRacePromptTireChoice)
        {
            RaceModel?.Services.IncrementTutorialStep();
        }

        if (Tips is { } tips && !PostTutorialManager.IsDone() && TutorialState >= SecondRaceWaitEnd && tips.GetStep(PostTutoStep.FUEL) is var fuel && PostTutorialManager.IsShowing(fuel))
        {
            tips.SetStep(PostTutoStep.FUEL, fuel + 1);
            m_racingUI?.CloseMessageBox();
        }

        var car = m_carIndex[slot];
        if (NoStopLeft(car))
        {
            return;
        }

        Commands?.SwitchTire(slot, tireIndex);
        Commands?.SwitchPitStop(slot, true);
        if (car < hud.PitStopToggle.Length)
        {
            hud.PitStopToggle[car] = true;
        }

        s.m_pitStopButtonScript?.GoToPitStop(tireIndex);
        PlaySound("PopUp_Open", 0.5f);
    }

    /// <summary>The boost button: disabled until the boost ends, the press sent to the car.</summary>
    public void PressBoost(int slot)
    {
        if (!HasCar(slot))
        {
            return;
        }

        var car = m_carIndex[slot];
        if (m_slots[slot].m_boostButton is { } button)
        {
            button.Interactable = false;
        }

        // The boost prompt holds the race, so the boost's confirmation by the driving would only
        // come once it goes on: the press itself answers the prompt.
        if (slot == 0)
        {
            RaceModel?.Services.AdvanceTutorial(FirstRacePromptBoostToPass);
        }

        Commands?.PressBoost(slot);
        PlaySound("PushToPass", 0.3f);
        if (slot == current_Driver)
        {
            Events?.TriggerEvent(new OnCameraFocus(car, 0f, true, FocusSeconds));
        }
    }

    /// <summary>Outside fast-forward, a car's boost button is usable while it has boosts left.</summary>
    public void RefreshBoostBar(int carIndex)
    {
        if (m_next)
        {
            return;
        }

        var slot = CarByIndex(carIndex);
        if (slot < 0 || m_slots[slot].m_boostButton is not { } button)
        {
            return;
        }

        button.Interactable = (m_slots[slot].m_boostButtonScript?.boostsLeft ?? 0) > 0;
    }

    /// <summary>The camera follows a slot's car, zoomed for a moment; its block stands out.</summary>
    public void FollowDriver(int slot)
    {
        if (TutorialState == FirstRaceTireGauge)
        {
            RaceModel?.Services.IncrementTutorialStep();
        }

        if (slot == 1 && Tips is { } tips && !PostTutorialManager.IsDone() && TutorialState >= SecondRaceWaitEnd && PostTutorialManager.IsShowing(tips.GetStep(PostTutoStep.SECOND_DRIVER)))
        {
            tips.SetStep(PostTutoStep.SECOND_DRIVER, PostTutoState.DONE);
        }

        if (!HasCar(slot) || AiCars is not { } ai || m_racingUI is not { } hud)
        {
            return;
        }

        var car = m_carIndex[slot];
        if (ai.HasFinished(car) || (car < ai.m_lastMeters.Length && ai.m_lastMeters[car]))
        {
            return;
        }

        hud.SwitchTargetCamera(slot);
        for (var k = 0; k < SlotCount; k++)
        {
            if (!HasCar(k))
            {
                continue;
            }

            if (m_slots[k].m_driverBlockCg is { } group)
            {
                group.Alpha = k == slot ? 1f : 0.7f;
            }

            if (m_slots[k].m_driverBlockTrans is { } rect)
            {
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, k == slot ? FollowedBlockHeight : BlockHeight);
            }
        }

        Events?.TriggerEvent(new OnCameraFocus(car, 0f));
        m_unfocusTimer = FocusSeconds;
        current_Driver = slot;
        PlaySound("PopUp_Open", 0.5f);
    }

    /// <summary>The block heights of a followed car and of the other one.</summary>
    public float FollowedBlockHeight { get; set; } = 220f;

    public float BlockHeight { get; set; } = 183f;

    public void Unfocus()
    {
        m_unfocusTimer = -1f;
        if (TutorialState == (int)Player.TutorialState.DONE && current_Driver >= 0 && current_Driver < SlotCount && m_carIndex[current_Driver] >= 0)
        {
            Events?.TriggerEvent(new OnCameraUnfocus(m_carIndex[current_Driver], -1f));
        }
    }

    public void EnablePlayerButtons(bool value)
    {
        for (var s = 0; s < SlotCount; s++)
        {
            EnablePlayerButtons(value, s);
        }
    }

    public void EnablePlayerButtons(bool value, int slot)
    {
        if (!HasCar(slot))
        {
            return;
        }

        var s = m_slots[slot];
        var car = m_carIndex[slot];
        SetInteractable(s.m_boostButton, value && (s.m_boostButtonScript?.boostsLeft ?? 0) > 0);
        SetInteractable(s.m_pitStopButton, value && !NoStopLeft(car));
        SetInteractable(s.m_switchDriverButton, TutorialState >= DriveModeButton.WelcomePackState);
        SetInteractable(s.m_cancelPitStopButton, value);
        if (s.m_driveModeSliders is not null)
        {
            s.m_driveModeSliders.Interactable = value;
        }

        if (s.m_driverGroups is { } group)
        {
            group.Interactable = value;
            group.Alpha = value ? 1f : 0.5f;
            group.BlocksRaycasts = value;
        }
    }

    public void RefreshPitStopButtonState()
    {
        if (m_racingUI is not { } hud || hud.PitStopLocked.Length == 0)
        {
            return;
        }

        var tutorial = TutorialState;
        for (var slot = 0; slot < SlotCount; slot++)
        {
            var s = m_slots[slot];
            var car = m_carIndex[slot];
            if (!HasCar(slot) || s.m_pitStopButton is null || m_carRetireIndex[slot] || car >= hud.PitStopLocked.Length)
            {
                continue;
            }

            s.m_pitStopButton.Interactable = !hud.PitStopLocked[car] && (tutorial == FirstRacePromptPitStop || tutorial >= SecondRaceTire) && !NoStopLeft(car);
            if (!hud.PitStopToggle[car])
            {
                s.m_pitStopButtonScript?.CancelPitStop();
            }
        }
    }

    /// <summary>The tutorial's gate on the panel's buttons.</summary>
    public void UpdateButtonsTutorial()
    {
        var state = TutorialState;
        var first = m_slots[0];
        var second = m_slots[1];
        if (state >= SecondRaceQualif)
        {
            if (first.m_driveModeSliders is not null)
            {
                first.m_driveModeSliders.Interactable = true;
            }

            SetInteractable(first.m_pitStopButton, true);
            SetInteractable(first.m_cancelPitStopButton, true);
            SetInteractable(m_fastForwardButton, true);
            return;
        }

        if (first.m_driverBlockCg is { } block)
        {
            block.Alpha = state > 5 ? 1f : 0.5f;
        }

        SetInteractable(second.m_pitStopButton, false);
        SetInteractable(second.m_cancelPitStopButton, false);
        SetInteractable(second.m_boostButton, false);
        SetInteractable(first.m_boostButton, true);
        SetInteractable(m_fastForwardButton, false);
        if (first.m_driveModeSliders is not null)
        {
            first.m_driveModeSliders.Interactable = state == FirstRacePromptPush;
        }

        SetInteractable(first.m_pitStopButton, state == FirstRacePromptPitStop);
        SetInteractable(first.m_cancelPitStopButton, false);
        if (state <= FirstRaceWaitPromptBoostAvailable)
        {
            SetInteractable(first.m_boostButton, false);
        }
    }

    /// <summary>The start lights are over: the camera follows the first car and the buttons come on.</summary>
    public void OnStartGridSwitch()
    {
        FollowDriver(0);
        if (TutorialState >= FirstRaceWaitPromptBoost)
        {
            EnablePlayerButtons(true);
        }
    }

    /// <summary>Once per displayed frame: the pit distances, the touch handling with the tyre choice's outside tap, and the bubbles.</summary>
    protected override void Update()
    {
        CallOffStopsLeftBehind();
        UpdateDistances();
        HandleTouches();
        UpdateBubbles(Time.DeltaTime);
    }

    /// <summary>
    /// Each slot's share of a lap left before the pit entrance while its stop is ordered: "---" in
    /// the pit lane or on a circuit without a length, else "0.00" and the laps word.
    /// </summary>
    public void UpdateDistances()
    {
        if (RaceModel is not { } model || AiCars is not { } ai)
        {
            return;
        }

        for (var slot = 0; slot < SlotCount; slot++)
        {
            var s = m_slots[slot];
            if (!HasCar(slot) || s.m_distanceToPit is not { } label || s.m_pitStopButtonScript is not { IsCancelOpen: true })
            {
                continue;
            }

            var car = m_carIndex[slot];
            var buffer = m_distanceText[slot].Work;
            var length = circuit?.Lenght ?? 0;
            int at;
            if (model.MemoryAlignedCars[car].pitstop || length <= 0 || car >= ai.m_progressDistance.Length)
            {
                at = FixedText.Write(buffer, 0, "---");
            }
            else
            {
                at = FixedText.WriteHundredths(buffer, 0, Math.Max(0f, (pitDist - ai.m_progressDistance[car]) / length));
                at = FixedText.Write(buffer, at, m_lapWord);
            }

            FixedText.Blank(buffer, at);
            m_distanceText[slot].Show(label);
        }
    }

    private void HandleTouches()
    {
        var state = TutorialState;
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (m_closeChoice[slot] > 0 && --m_closeChoice[slot] == 0)
            {
                m_slots[slot].m_tireChoicePanel?.SetActive(false);
                for (var k = 0; k < SlotCount; k++)
                {
                    if (HasCar(k))
                    {
                        SetButtonsAlpha(k, 1f);
                    }
                }
            }
        }

        // The first race takes the switch to the other car away. The switch is the whole block's
        // button, so only the button goes: hiding its object would hide the block with it.
        if (state <= (int)Player.TutorialState.HEADQUARTERS)
        {
            if (m_slots[0].m_switchDriverButton is { Enabled: true } follow)
            {
                follow.Enabled = false;
            }

            return;
        }

        var touch = Input.TouchCount == 1 ? Input.GetTouch(0) : default;
        var pressed = Input.GetMouseButtonDown(0) || (Input.TouchCount == 1 && touch.Phase == TouchPhase.Began);
        var released = Input.GetMouseButtonUp(0) || (Input.TouchCount >= 1 && Input.GetTouch(0).Phase == TouchPhase.Ended);
        var point = Input.TouchCount >= 1 ? Input.GetTouch(0).Position : Input.MousePosition;
        if (pressed)
        {
            foreach (var s in m_slots)
            {
                if (s.m_driveModesParent is { } area && area.ContainsScreenPoint(point))
                {
                    area.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
                }
            }

            wasPressed = true;
        }
        else if (!Input.GetMouseButton(0) && Input.TouchCount == 0 && wasPressed)
        {
            foreach (var s in m_slots)
            {
                if (s.m_driveModesParent is { } area)
                {
                    area.Transform.LocalScale = Vector3.One;
                }
            }

            wasPressed = false;
        }

        if (state < FirstRaceWaitPitStop)
        {
            return;
        }

        // Once per displayed frame, so a tap is seen exactly once however many race steps the frame ran.
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (m_slots[slot].m_tireChoicePanel is not { ActiveInHierarchy: true } choice || choice.GetComponent<Engine.Ui.RectTransform>() is not { } rect)
            {
                continue;
            }

            if (pressed)
            {
                clickedOutside = !rect.ContainsScreenPoint(point);
            }

            if (released)
            {
                if (clickedOutside && !rect.ContainsScreenPoint(point))
                {
                    m_closeChoice[slot] = 1;
                }

                clickedOutside = false;
                m_racingUI?.Device?.PlaySound(CancelSound, 0.05f);
            }
        }
    }

    public const string CancelSound = "Cancel";

    /// <summary>
    /// Whether a car has no stop left: on its last lap, where none is made, and on the lap before
    /// it once past the pit entrance (its entry window on its line), as the next entrance comes on
    /// the last lap. A car in the pit lane is making its stop.
    /// </summary>
    public bool NoStopLeft(int car)
    {
        if (OnLastLap(car))
        {
            return true;
        }

        if (AiCars is not { } ai || RaceModel?.RacingTrackService is not { } track || circuit is not { } c
            || car < 0 || car >= ai.m_currentLapNb.Length || ai.m_currentLapNb[car] + 2 != ai.m_lapNb || ai.PitStopLane[car])
        {
            return false;
        }

        var line = RaceModel.MemoryAlignedRacingLines[car];
        return line >= 0 && line < track.LineCount && ai.m_progressDistance[car] > track.Label(line, c.PitStopInfos.m_pitStopEntrance + PitEntryWindow);
    }

    /// <summary>Line points past the pit entrance within which a car with a stop ordered turns in.</summary>
    public const int PitEntryWindow = 10;

    // A car going by its pit entrance on the lap before the last with a stop shown as ordered will
    // not make it (the order came within the driver's reaction): the button says so there and then,
    // rather than reading the stop as due until the last lap's beginning calls it off.
    private void CallOffStopsLeftBehind()
    {
        if (m_racingUI is not { } hud)
        {
            return;
        }

        var changed = false;
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (!HasCar(slot) || m_noStopLeft.Length <= slot)
            {
                continue;
            }

            var car = m_carIndex[slot];
            var none = NoStopLeft(car);
            if (none && car < hud.PitStopToggle.Length && hud.PitStopToggle[car] && !OnLastLap(car))
            {
                hud.PitStopToggle[car] = false;
                changed = true;
            }

            if (none != m_noStopLeft[slot])
            {
                changed = true;
                if (none && !OnLastLap(car))
                {
                    m_slots[slot].m_pitStopButtonScript?.SetNoStopLeft();
                }
            }

            m_noStopLeft[slot] = none;
        }

        if (changed)
        {
            RefreshPitStopButtonState();
        }
    }

    private bool OnLastLap(int car) => AiCars is { } ai && car >= 0 && car < ai.m_currentLapNb.Length && ai.m_currentLapNb[car] + 1 >= ai.m_lapNb;

    private void SetButtonsAlpha(int slot, float alpha)
    {
        if (m_slots[slot].m_buttonsGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }

    private static void SetInteractable(Engine.Ui.Selectable? control, bool value)
    {
        if (control is not null)
        {
            control.Interactable = value;
        }
    }
}
