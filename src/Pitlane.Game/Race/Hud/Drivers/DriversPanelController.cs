using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>
/// The bottom bar of the race HUD: one block per car of the player (slot 0 the first car, slot 1
/// the second) with its driver, place, lap, tyre and fuel gauges, reliability, boosts, drive mode,
/// pit stop and its tyre choice, the pit-stop chronometer and the end cards. It reads the race
/// every step and turns taps into orders of <see cref="PlayerCommands"/>; it never drives the
/// simulation itself.
/// </summary>
public sealed partial class DriversPanelController : Component, IDriversPanel
{
    public const int SlotCount = 2;

    /// <summary>Seconds at the box after which a car that never reported leaving it departs anyway.</summary>
    public const float PitSafetySeconds = 10f;

    public const float DepartureClipDelay = 0.7f;
    public const float DepartureHideDelay = 0.3f;

    /// <summary>Seconds the camera stays zoomed on a car it was told to follow.</summary>
    public const float FocusSeconds = 4f;

    public const string ChronoPrefix = "<sprite name=\"CHRONO\" color=#";

    public RacingUI? m_racingUI;
    public Button? m_fastForwardButton;
    public DriverSlot[] m_slots = [new(), new()];
    public Image? m_weatherStart;
    public Image? m_weatherEnd;
    public Image? m_weatherStartTOP;
    public Image? m_weatherEndTOP;
    public Color m_baseBgColor = Engine.Art.Palette.PanelLight;
    public Color m_goodDailyBgColor = Engine.Art.Palette.Success;
    public Color m_basePositionColorText = Engine.Art.Palette.Text;
    public Color m_dailyReachedColorText = Engine.Art.Palette.TextDark;

    public readonly int[] m_carIndex = [-1, -1];
    public readonly bool[] m_carRetireIndex = new bool[SlotCount];

    // Whether each slot's car had no stop left at the last look, so its button is refreshed when that changes.
    private readonly bool[] m_noStopLeft = new bool[SlotCount];
    public readonly float[] m_messageDisplayTime = new float[SlotCount];
    public readonly bool[] ReadyForMessage = new bool[SlotCount];
    public readonly bool[] waitingInPitStop = new bool[SlotCount];
    public readonly bool[] isRetired = new bool[SlotCount];
    public readonly bool[] InPitStop = new bool[SlotCount];
    public readonly float[] m_TimePitStop = new float[SlotCount];
    public List<int> m_weatherCondition = [];
    public bool m_next;
    public int current_Driver;
    public bool isDaily;
    public int dailyObj;
    public bool wasPressed;
    public bool clickedOutside;
    public CircuitVO? circuit;
    public float pitDist;

    private readonly BufferedText[] m_fuelText = [new(24), new(24)];
    private readonly BufferedText[] m_distanceText = [new(24), new(24)];
    private readonly BufferedText[] m_chronoText = [new(48), new(48)];
    private readonly float[] m_safetyTimer = new float[SlotCount];
    private readonly float[] m_departureTimer = [-1f, -1f];
    private readonly int[] m_pitLaneRoutine = new int[SlotCount];
    private readonly bool[] m_pitLaneShow = new bool[SlotCount];

    // From the pit-lane entry to its exit: the pit-lane routine keeps the block's buttons off, and
    // the end of a fast-forward must leave them so.
    private readonly bool[] m_inPitLane = new bool[SlotCount];
    private readonly int[] m_closeChoice = new int[SlotCount];
    private readonly bool[] m_refusesTopView = new bool[SlotCount];
    private float m_unfocusTimer = -1f;
    private string m_lapWord = "LAP";
    private string m_lapsSuffix = LapsSuffix;

    private string m_decimalPoint = DecimalPoint;

    public RaceModel? RaceModel => m_racingUI?.RaceModel;

    public AICars? AiCars => m_racingUI?.AiCars;

    public PlayerCommands? Commands => m_racingUI?.Commands;

    private int TutorialState => RaceModel?.Services.TutorialState() ?? (int)Player.TutorialState.DONE;

    private EventService? Events => m_racingUI?.Events;

    /// <summary>The first slot showing the car, or −1.</summary>
    public int CarByIndex(int carIndex)
    {
        for (var s = 0; s < SlotCount; s++)
        {
            if (m_carIndex[s] == carIndex && carIndex >= 0)
            {
                return s;
            }
        }

        return -1;
    }

    public void RemovePreviousDelegates()
    {
        m_fastForwardButton?.OnClick.RemoveAllListeners();
        foreach (var slot in m_slots)
        {
            slot.m_boostButton?.OnClick.RemoveAllListeners();
            slot.m_pitStopButton?.OnClick.RemoveAllListeners();
            slot.m_cancelPitStopButton?.OnClick.RemoveAllListeners();
            slot.m_switchDriverButton?.OnClick.RemoveAllListeners();
            slot.m_driveModeSliders?.OnValueChanged.RemoveAllListeners();
            foreach (var b in slot.m_tireChoiceButtons)
            {
                b?.OnClick.RemoveAllListeners();
            }
        }
    }

    public void InitPanel()
    {
        if (RaceModel is not { } model || m_racingUI is not { } hud)
        {
            return;
        }

        Commands?.BindCars();
        circuit = model.Services.Circuit(model.CircuitId) ?? hud.Circuit ?? model.RacingTrackService?.Circuit;
        pitDist = model.RacingTrackService is { } track && circuit is { } c ? track.Label(0, c.PitStopInfos.m_pitStopEntrance) : 0f;
        m_next = false;
        var tutorial = TutorialState;
        isDaily = tutorial >= (int)Player.TutorialState.DONE && model.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        dailyObj = isDaily ? model.Services.DailyRace()?.winDetail ?? 0 : 0;
        m_lapWord = GameTexts.Get("Generic.LAP", "LAP").ToUpper(CultureInfo.CurrentCulture);
        m_lapsSuffix = LapsSuffixOf(GameTexts.Get("RacingUI.Laps", "Laps"));
        m_decimalPoint = Pitlane.Engine.Localisation.Localiser.Current.Culture.NumberFormat.NumberDecimalSeparator;
        var owner = model.PlayerModel?.Id is { } id && model.Participants.TryGetValue(id, out var p) ? p : null;
        for (var s = 0; s < SlotCount; s++)
        {
            var slot = m_slots[s];
            var car = owner is not null && s < owner.Positions.Count ? owner.Positions[s] : -1;
            m_carIndex[s] = car;
            m_messageDisplayTime[s] = 0f;
            m_carRetireIndex[s] = false;
            isRetired[s] = false;
            m_inPitLane[s] = false;
            InPitStop[s] = false;
            waitingInPitStop[s] = false;
            m_TimePitStop[s] = 0f;
            m_departureTimer[s] = -1f;
            m_safetyTimer[s] = 0f;
            if (slot.m_tireChoicePanel is { } choice && hud.RacingCamera is { } camera && !m_refusesTopView[s])
            {
                // The top view is refused while the choice is open; told to the camera once.
                m_refusesTopView[s] = true;
                camera.NoTopViewWhenActiveObjects.Add(() => choice.ActiveInHierarchy);
            }

            slot.m_tireChoicePanel?.SetActive(false);
            slot.m_pitStopTimerParent?.SetActive(false);
            slot.m_carFinished?.SceneObject.SetActive(false);
            slot.m_noFuel?.SceneObject.SetActive(false);
            slot.m_engineBroke?.SceneObject.SetActive(false);
            if (car < 0 || car >= model.CarCount)
            {
                slot.m_driverPanel?.SetActive(false);
                continue;
            }

            var captured = s;
            slot.m_boostButton?.OnClick.AddListener(() => PressBoost(captured));
            slot.m_pitStopButton?.OnClick.AddListener(() => PitStop(captured));
            slot.m_cancelPitStopButton?.OnClick.AddListener(() => PitStop(captured));
            slot.m_switchDriverButton?.OnClick.AddListener(() => FollowDriver(captured));
            slot.m_driveModeSliders?.OnValueChanged.AddListener(v => SwitchDriveMode(captured, (int)v));
            for (var t = 0; t < slot.m_tireChoiceButtons.Length; t++)
            {
                var upper = t == 0;
                slot.m_tireChoiceButtons[t]?.OnClick.AddListener(() => SwitchTire(captured, hud.Weather?.GetTireIndex(upper) ?? (upper ? 0 : 1)));
            }

            if (slot.m_boostButtonScript is { } boost)
            {
                boost.TutorialState = () => TutorialState;
                boost.SetRemainingBoost(model.RacingBoost[car]?.BoostCount ?? boost.maxBoostNumber);
            }

            RefreshBoostBar(car);
            if (slot.m_driveModeButtonScript is { } mode)
            {
                mode.isSecondDriver = s == 1;
                mode.TutorialState = () => TutorialState;
                mode.selectedMode = (int)DriverState.NEUTRAL;
                mode.UpdateMode((int)DriverState.NEUTRAL);
            }

            slot.m_driveModeSliders?.SetValueWithoutNotify((int)DriverState.NEUTRAL);
            HudText.Write(slot.m_name, model.MemoryAlignedDrivers[car].Name ?? "");
            HudText.Write(slot.m_lap, m_lapWord + " 1");
            SetPosition(s, AiCars?.GetPositionByIndex(car) ?? -1);
            slot.m_tireGauge?.Setup();
            slot.m_gasGauge?.Setup();
            UpdateTire(s);
            if (slot.m_face is not null)
            {
                slot.m_face.SpritePath = Hq.Buildings.CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, model.MemoryAlignedDrivers[car].Id);
            }

            if (slot.m_pitStopTimerCar is not null)
            {
                var first = owner!.Positions[0];
                slot.m_pitStopTimerCar.SpritePath = Selection.CarPictureService.SideView(model.MemoryAlignedCarStats[first].Id);
            }
        }

        if (m_slots[1].m_driverBlockCg is { } second && tutorial <= (int)Player.TutorialState.HEADQUARTERS)
        {
            second.Alpha = 0.5f;
        }

        m_weatherCondition = hud.Weather?.GetWeatherSequence() ?? [];
        SetWeatherImages(start: false);
    }

    public void ShowPanels(bool shouldShow)
    {
        for (var s = 0; s < SlotCount; s++)
        {
            var slot = m_slots[s];
            slot.m_driverPanel?.SetActive(shouldShow && m_carIndex[s] >= 0);

            // Shown again (after a pause) the mode's name starts over at Normal: it reads the
            // mode on the selector, the one the car was given.
            if (shouldShow && m_carIndex[s] >= 0 && slot is { m_driveModeButtonScript: { } button, m_driveModeSliders: { } selector })
            {
                button.selectedMode = (int)selector.Value;
                button.UpdateMode(button.selectedMode);
            }
        }
    }

    /// <summary>Shows a slot's 0-based place, in the daily objective's colours when inside it.</summary>
    public void SetPosition(int slot, int position)
    {
        if (slot < 0 || slot >= SlotCount)
        {
            return;
        }

        var s = m_slots[slot];
        var reached = isDaily && position < dailyObj;
        if (s.m_positionBg is not null)
        {
            s.m_positionBg.Color = reached ? m_goodDailyBgColor : m_baseBgColor;
        }

        if (s.m_position is not null)
        {
            s.m_position.Color = reached ? m_dailyReachedColorText : m_basePositionColorText;
            HudText.Write(s.m_position, position >= 0 && position + 1 < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[position + 1] : "-");
        }
    }

    public void UpdateTire(int slot)
    {
        if (RaceModel is not { } model || !HasCar(slot))
        {
            return;
        }

        var s = m_slots[slot];
        var tire = model.MemoryAlignedRacingTires[m_carIndex[slot]];
        HudText.Write(s.m_playerCarTireType, tire.TireStats.ShortName ?? "");
        var colours = m_racingUI!.m_tireColors;
        var colour = colours[Math.Clamp(tire.TireStats.Id - 1, 0, colours.Length - 1)];
        if (s.m_tireGauge is { } gauge)
        {
            var percent = (int)(tire.tireDegradation * 100f);
            HudText.Write(gauge.Value, percent >= 0 && percent < TyrePercents.Length ? TyrePercents[percent] : TyrePercents[0]);
            Array.Fill(gauge.m_colors, colour);
            gauge.FillAmount = tire.tireDegradation;
        }

        if (s.m_playerCarTireType is not null)
        {
            s.m_playerCarTireType.Color = colour;
        }
    }

    /// <summary>"0%" to "100%", the tyre gauge's texts.</summary>
    public static readonly string[] TyrePercents = [.. Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "<size=22>%")];

    public void UpdateLogic(float delta)
    {
        if (RaceModel is not { } model)
        {
            return;
        }

        var running = !model.Paused;
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (!HasCar(slot))
            {
                ReadyForMessage[slot] = false;
                continue;
            }

            var car = m_carIndex[slot];
            var s = m_slots[slot];
            if (model.RacingBoost[car] is { } boost)
            {
                s.m_boostButtonScript?.SetRemainingBoost(boost.BoostCount);
                if (s.m_boostButtonFeedback is not null)
                {
                    s.m_boostButtonFeedback.FillAmount = boost.IsBoosting ? 1f - boost.GetRatio() : 0f;
                }
            }

            var gas = model.MemoryAlignedRacingGas[car];
            if (s.m_gasGauge is { } fuel)
            {
                if (fuel.Value is { } label)
                {
                    // A pushed boost counts in the fuel from the race's next step: until its time runs, the figure is the mode's own.
                    var laps = FuelLapsShown(gas, model.RacingBoost[car] is { IsBoosting: true, m_timeElapsed: > 0f });
                    WriteFuel(m_fuelText[slot].Work, laps, Hundredths(laps), m_lapsSuffix, m_decimalPoint);
                    m_fuelText[slot].Show(label);
                }

                fuel.FillAmount = gas.currentAmount;
            }

            s.m_reliability?.SetValue(model.MemoryAlignedRacingReliability[car].currentAmount, car);
            if (m_pitLaneRoutine[slot] > 0 && --m_pitLaneRoutine[slot] == 0)
            {
                PitLaneRoutine(slot, m_pitLaneShow[slot]);
            }

            if (running)
            {
                StepPitTimers(slot, delta);
            }

            ReadyForMessage[slot] = m_messageDisplayTime[slot] <= 0f;
        }

        if (TutorialState >= SecondRaceWaitEnd && Tips is { } tips && !PostTutorialManager.IsDone())
        {
            CheckTips(tips, model);
        }

        if (running && m_unfocusTimer >= 0f)
        {
            m_unfocusTimer -= delta;
            if (m_unfocusTimer < 0f)
            {
                Unfocus();
            }
        }
    }

    /// <summary>
    /// The bubbles' time runs once per displayed frame: counted in the race steps it would run
    /// several times faster while the race is fast-forwarded.
    /// </summary>
    public void UpdateBubbles(float frameTime)
    {
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (m_messageDisplayTime[slot] <= 0f)
            {
                continue;
            }

            ReadyForMessage[slot] = false;
            m_messageDisplayTime[slot] -= frameTime;
            if (m_messageDisplayTime[slot] <= 0f)
            {
                m_slots[slot].m_messageParent?.SetActive(false);
            }
        }
    }

    /// <summary>Shows the driver's bubble with the text for so many seconds.</summary>
    public void SendDriverMessage(int slot, string text, float seconds)
    {
        if (!HasCar(slot))
        {
            return;
        }

        var s = m_slots[slot];
        s.m_messageParent?.SetActive(true);
        HudText.Write(s.m_messageText, text);
        m_messageDisplayTime[slot] = seconds;
    }

    /// <summary>
    /// The laps the fuel left lasts at the drive mode's use. The race counts them at the use of the
    /// moment, and a boost of a few seconds burns more: the figure fell by about a lap when the
    /// boost began and came back when it ended.
    /// </summary>
    public static float FuelLapsShown(in RacingGas gas, bool boosting) =>
        boosting && gas.lapRemaining < float.MaxValue && gas.m_pushToPassModel is { FuelImpact: > 0f } boost
            ? gas.lapRemaining * boost.FuelImpact
            : gas.lapRemaining;

    private static int Hundredths(float laps) => (int)((laps - MathF.Floor(laps)) * 100f);

    /// <summary>
    /// The fuel left as laps and tenths, with the decimal mark of the player's language, followed
    /// by the laps word, from the number tables; a figure outside them stops the text where it is
    /// and is logged.
    /// </summary>
    public static void WriteFuel(char[] buffer, float lapRemaining, int lapRemainingDecimals, string lapsSuffix = LapsSuffix, string decimalPoint = DecimalPoint)
    {
        var whole = (int)lapRemaining;
        var tenth = lapRemainingDecimals / 10;
        var at = 0;
        var table = CommonString.stringsFrom0To99;
        if (whole < 0 || whole >= table.Length || tenth < 0 || tenth >= table.Length)
        {
            if (whole >= 0 && whole < table.Length)
            {
                at = FixedText.Write(buffer, at, table[whole]);
            }

            Log.Error("DriversPanelController - fuel figure outside the number table: " + whole + "." + lapRemainingDecimals);
            FixedText.Blank(buffer, at);
            return;
        }

        at = FixedText.Write(buffer, at, table[whole]);
        at = FixedText.Write(buffer, at, decimalPoint);
        at = FixedText.Write(buffer, at, table[tenth]);
        at = FixedText.Write(buffer, at, lapsSuffix);
        FixedText.Blank(buffer, at);
    }

    /// <summary>The laps word after the fuel figure, smaller than the figure and apart from it.</summary>
    public const string LapsSuffix = "<size=22> LAPS";

    public const string DecimalPoint = ".";

    /// <summary>The laps word in the race's language after the fuel figure: it read "LAPS" in every language.</summary>
    public static string LapsSuffixOf(string lapsWord) => "<size=22> " + lapsWord.ToUpper(CultureInfo.CurrentCulture);

    private bool HasCar(int slot) =>
        slot >= 0 && slot < SlotCount && m_carIndex[slot] >= 0 && RaceModel is { } model && m_carIndex[slot] < model.CarCount
        && m_carIndex[slot] < model.MemoryAlignedRacingGas.Length;

    private void SetWeatherImages(bool start)
    {
        var from = m_weatherCondition.Count > 0 ? m_weatherCondition[0] : 0;
        var to = m_weatherCondition.Count > 1 ? m_weatherCondition[1] : from;
        foreach (var image in new[] { m_weatherStart, m_weatherStartTOP })
        {
            if (image is not null)
            {
                image.SpritePath = WeatherCondition.GetSpriteFromCondition(from);
                image.Color = start ? Engine.Art.Palette.TextMuted : Color.White;
            }
        }

        foreach (var image in new[] { m_weatherEnd, m_weatherEndTOP })
        {
            if (image is not null)
            {
                image.SpritePath = WeatherCondition.GetSpriteFromCondition(to);
                image.Color = start ? Color.White : Engine.Art.Palette.TextMuted;
            }
        }
    }

    private void PlaySound(string name, float volume) => m_racingUI?.Device?.PlaySound(name, volume);
}
