using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.DevTools;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The race canvas of a circuit scene, handed to the race's HUD root: built when the race scene
/// root wakes up; opens the result screen when the race is over.
/// </summary>
public sealed class RaceHud : Component
{
    /// <summary>The tutorial state after which daily races show their objective.</summary>
    public const int DailyObjectiveAfterState = 67;

    /// <summary>A fixture press that sends the crew message of the key after it.</summary>
    public const string MessagePress = "message:";

    /// <summary>A fixture press that shows a post-tutorial tip: "tip:STEP:CAR".</summary>
    public const string TipPress = "tip:";

    /// <summary>A fixture press that lays a player's car's drop-out card over its block: "out:NOGAS:CAR" or "out:BROKEN:CAR".</summary>
    public const string DropOutPress = "out:";

    /// <summary>A fixture press that empties a player's car's tank, so it runs dry and retires: "dry:CAR" (the car's slot, 0 or 1).</summary>
    public const string DryPress = "dry:";

    private readonly List<(int Frame, string Element, float? Value)> m_presses = [];
    private int m_frame;

    public RaceHudBuilder.Widgets? Widgets { get; private set; }

    public RaceSceneRoot? Root { get; private set; }

    public Hud.Duel.RacingTopPanelController? TopPanel { get; private set; }

    public Hud.Messages.RaceMessagesController? Messages { get; private set; }

    public Hud.Options.RaceOptionsMenu? Options { get; private set; }

    protected override void Awake()
    {
        Widgets = RaceHudBuilder.Build();
        TopPanel = Hud.Duel.RacingTopPanelBuilder.Build(Widgets);
        // The duel banner goes with the rest of the HUD when the result screen opens over it.
        Widgets.Result.m_additionalObjectsToDeactivate.Add(TopPanel.SceneObject);
        Messages = Hud.Messages.RaceMessagesBuilder.Build(Widgets.Canvas, RaceHudBuilder.MessagesBottom);
        Options = Hud.Options.RaceOptionsMenuBuilder.Build();
        ReadPresses(FixtureScene.Parameters);
        if (GetComponent<RacingService>()?.Root is not { } root)
        {
            return;
        }

        Root = root;
        root.Hud.Circuit = root.Circuit;
        Attach(root.Hud, Widgets, () => root.State, root.Session.RaceModel.Services);
        root.Hud.AttachCrew(TopPanel, Messages, Options);
        AttachPracticeScreens(root);
        if (root.Hud.CarCount > 0)
        {
            // A rejoined race set its HUD up before the canvas existed.
            root.Hud.Init(root.Cars, root.Cars.m_carsAI, root.Camera);
        }
        else
        {
            // The practice began before the canvas existed: its banner and standings are filled now.
            root.Hud.InitPracticeBorders();
        }
    }

    /// <summary>Hands the canvas's widgets to the HUD root and lets them follow the race flow.</summary>
    public static void Attach(RacingUI hud, RaceHudBuilder.Widgets widgets, Func<RacingState> flowState, RaceModelServices services)
    {
        hud.FlowState = flowState;
        hud.m_lapLabelText = widgets.LapLabel;
        hud.m_currentLapText = widgets.CurrentLap;
        hud.m_maxLapText = widgets.MaxLap;
        hud.m_weatherImage = widgets.Weather;
        hud.m_airTemp = widgets.AirTemp;
        hud.m_trackTemp = widgets.TrackTemp;
        hud.m_raceRankingPanel = widgets.Standings;
        hud.m_raceResultPanel = widgets.Result;
        hud.m_borders = widgets.Borders;
        Drivers.DriversPanelBuilder.Attach(hud, widgets.Canvas);
        DeveloperHudBuilder.BuildAndAttach(widgets.Canvas, hud);
        widgets.Standings.FlowState = flowState;
        widgets.Borders.FlowState = flowState;
        if (widgets.Standings.m_raceRankings is { } rows)
        {
            rows.DailyObjective = () =>
            {
                var daily = services.TutorialState() > DailyObjectiveAfterState && services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
                return (daily, daily ? services.DailyRace()?.winDetail ?? -1 : -1);
            };
        }
    }

    /// <summary>The screens before the race, their pictures drawn first: the circuit's preview and the drivers' faces.</summary>
    private void AttachPracticeScreens(RaceSceneRoot root)
    {
        Selection.SelectionArt.Ensure([root.Circuit]);
        var model = root.Session.RaceModel;
        DriverFaces.Ensure(model.Tables?.DriverModel?.GetList().Select(d => d.Id) ?? []);
        // Only a music manager this scene has is stopped: asking for the shared one would make one.
        root.Hud.tyresSelectionPanel.StopMusic = () => Objects.FindFirst<Foundation.MusicManager>()?.StopMusic();
        root.Hud.m_carTransforms = () => root.CarDisplay.Model.RacingCarsTransforms;
        var markers = new CarMarkers(root);
        markers.RegisterTemplate(SceneObject.Runtime.Resources);
        root.Hud.m_carMarkers = markers;
        PracticeHudBuilder.BuildAndAttach(Widgets!.Canvas, root.Hud);
    }

    /// <summary>
    /// Presses a fixture asks for (its "presses": frame and element name), so a picture can show
    /// the HUD after a tap: the named element is clicked on that frame after the presses are read.
    /// A press with a "value" drags the named slider there instead, as a car's drive mode is chosen.
    /// </summary>
    public void ReadPresses(JsonObject? scene)
    {
        m_presses.Clear();
        m_frame = 0;
        if (scene?["presses"] is not JsonArray presses)
        {
            return;
        }

        foreach (var press in presses.OfType<JsonObject>())
        {
            if (press["frame"] is JsonValue f && f.TryGetValue<int>(out var frame) && press["element"] is JsonValue e && e.TryGetValue<string>(out var element))
            {
                m_presses.Add((frame, element, press["value"] is JsonValue v && v.TryGetValue<float>(out var value) ? value : null));
            }
        }
    }

    private void PressDue()
    {
        m_frame++;
        foreach (var (frame, element, value) in m_presses)
        {
            if (frame != m_frame)
            {
                continue;
            }

            // A picture of the crew's boxes or of the options panel: "message:KEY" types that
            // text out, the options panel's name opens it.
            if (element.StartsWith(MessagePress, StringComparison.Ordinal))
            {
                var key = element[MessagePress.Length..];
                Messages?.AddCrewMessage(Foundation.GameTexts.Get(key, key), null, 8f, true, null);
                continue;
            }

            // "tip:STEP:CAR" shows that post-tutorial tip (for the player's car 0 or 1, -1 none) with its element lit.
            if (element.StartsWith(TipPress, StringComparison.Ordinal) && Root is { } root
                && element[TipPress.Length..].Split(':') is [var step, var car] && Enum.TryParse<Hq.Onboarding.PostTutoStep>(step, out var tip)
                && int.TryParse(car, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var driver))
            {
                root.Hud.PostTutorial.HandleStep(tip, driver);
                continue;
            }

            if (element.StartsWith(DropOutPress, StringComparison.Ordinal) && Root?.Hud.m_driversPanel is Drivers.DriversPanelController panel
                && element[DropOutPress.Length..].Split(':') is [var kind, var slotText]
                && int.TryParse(slotText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var slot))
            {
                if (kind == nameof(Simulation.RetirementType.NOGAS))
                {
                    panel.SetNoFuel(slot);
                }
                else
                {
                    panel.SetEngineBroke(slot);
                }

                continue;
            }

            // A picture of a race the player's cars drop out of: the tank empties as it would on the track.
            if (element.StartsWith(DryPress, StringComparison.Ordinal) && Root?.Session.RaceModel is { } race
                && int.TryParse(element[DryPress.Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var dry)
                && race.PlayerModel?.Id is { } id && race.Participants.TryGetValue(id, out var owner) && dry < owner.Positions.Count)
            {
                var c = owner.Positions[dry];
                race.MemoryAlignedRacingGas[c].currentAmount = 0f;
                race.MemoryAlignedRacingGas[c].emptyFuel = true;
                continue;
            }

            if (element == Hud.Options.RaceOptionsMenu.ObjectName)
            {
                Options?.Show();
                continue;
            }

            var target = Objects.FindByName(element);
            if (value is { } dragTo && target?.GetComponent<Slider>() is { } slider)
            {
                // As a drag would: a slider that would not take one stays where it is.
                if (slider.IsInteractable)
                {
                    slider.Value = dragTo;
                }
                else
                {
                    Log.Warning("RaceHud - \"" + element + "\" takes no drag on frame " + frame);
                }
            }
            else if (target?.GetComponent<Button>() is { } button)
            {
                button.Invoke();
            }
            else if (target is null)
            {
                Log.Warning("RaceHud - no element \"" + element + "\" to press");
            }
        }
    }

    protected override void LateUpdate()
    {
        if (m_presses.Count > 0)
        {
            PressDue();
        }

        if (Root is { State: RacingState.ENDRACE } && Widgets is { Result.IsDisplayed: false } widgets)
        {
            widgets.Result.DisplayPanel();
        }
    }
}
