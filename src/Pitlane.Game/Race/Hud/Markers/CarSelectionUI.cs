/*
 * Init binds the marker to one participant and one race: it works out whether the car is the
 * player's or the rival's, colours ring and cursor to match, sets the grid panel up and subscribes
 * to the race's events. From then on the event handlers switch the cursor on and off through
 * CursorOn, while the per-frame calls only pass through to the cursor and the panel. Ring, cursor
 * and panel are each optional, so a marker without one of them skips that part.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A car's marker: its selection ring, the cursor that follows it on screen and its grid panel.
/// The cursor shows only for the player's and the rival's cars.
/// </summary>
public sealed class CarSelectionUI : Component
{
    private readonly ListenerGroup m_listeners = new();

    public Image? m_cursor;
    public Image? m_selection;
    public string[] m_imageBank = ["UI/Ring"];
    public Color m_targetedColorPlayer = Palette.Success;
    public Color m_untargetedColorPlayer = Palette.Secondary;
    public Color m_targetedColorOpponent = Palette.Danger;
    public CarGridPanel? carGridPanel;
    public CarCursor? carCursor;
    public bool isPlayerCar;
    public bool isOpponent;
    public int indexCar;

    /// <summary>The race this marker was set up for, so a new race sets it up again.</summary>
    public RaceModel? RaceModel { get; private set; }

    /// <summary>
    /// CarMarkers.Marker compares the race model and car index stored here with the current ones
    /// and calls Init again when either differs, so the same marker can pass through here more than
    /// once.
    /// </summary>
    public void Init(RacePlayer racePlayer, int index, int indexPosition, RaceModel raceModel, EventService events, PlayerModel? player, bool isDaily)
    {
        RaceModel = raceModel;
        isPlayerCar = racePlayer.Id == player?.Id;
        // A null or empty rival id never matches, so without a rival no car is marked as one.
        isOpponent = player?.OpponentId is { Length: > 0 } rival && racePlayer.Id == rival;
        indexCar = index;
        // Cars that are neither the player's nor the rival's take the player's colour too, but
        // CursorOn keeps their cursor hidden.
        var colour = isPlayerCar || !isOpponent ? m_untargetedColorPlayer : m_targetedColorOpponent;
        if (m_selection is not null)
        {
            m_selection.Color = colour;
            m_selection.Enabled = false;
        }

        if (m_cursor is not null)
        {
            m_cursor.Color = colour;
        }

        Transform.LocalEulerAngles = default;
        carGridPanel?.Init(indexPosition, racePlayer, index, raceModel, events, isPlayerCar, isOpponent, isDaily);
        // In a daily race the rival's panel has its direct children switched off; the panel object
        // itself is left as it was.
        if (isDaily && isOpponent && carGridPanel?.gridPanel is { } panel)
        {
            for (var i = 0; i < panel.Transform.ChildCount; i++)
            {
                panel.Transform.GetChild(i).SceneObject.SetActive(false);
            }
        }

        CursorOn(false);
        Register(events);
    }

    /// <summary>The ring's picture: the bank's entry at the index, wrapped.</summary>
    public void SetSelectionImage(int index)
    {
        if (m_imageBank.Length == 0)
        {
            return;
        }

        // The second modulo brings negative indices into range: with three entries, index -1 gives
        // (-1 + 3) % 3 = 2 and index 4 gives 1.
        SelectionSprite = m_imageBank[((index % m_imageBank.Length) + m_imageBank.Length) % m_imageBank.Length];
        if (m_selection is not null)
        {
            m_selection.SpritePath = SelectionSprite;
        }
    }

    public string? SelectionSprite { get; private set; }

    public bool CursorShown => carCursor?.displayPanel == true;

    public void UpdateCarGridPanel() => carGridPanel?.UpdatePosition();

    public void UpdateCarGridPanelRace() => carGridPanel?.UpdatePositionRace();

    public void UpdateCursor(float delta) => carCursor?.UpdatePosition(Transform.Parent?.Position ?? Transform.Position, delta);

    public void DisplayCarGridPanelThenFade() => carGridPanel?.DisplayPanelThanFade();

    public void ColorIndicator(Image? indic, int position)
    {
        // Repaints only on the player's own marker, so the rival's keeps its colour from Init.
        // Here position is a car index, compared with indexCar.
        if (isPlayerCar && indic is not null)
        {
            indic.Color = position == indexCar ? m_targetedColorPlayer : m_untargetedColorPlayer;
        }
    }

    protected override void OnDestroy() => Unregister();

    // The cursor is only ever on for the player's and the rival's cars.
    private void CursorOn(bool value) => carCursor?.Enable(value && (isPlayerCar || isOpponent));

    private void RingOff()
    {
        if (m_selection is not null)
        {
            m_selection.Enabled = false;
        }
    }

    /// <summary>
    /// Listen drops the earlier listeners first, so a repeated Init doesn't make the handlers run
    /// twice.
    /// </summary>
    private void Register(EventService events) => m_listeners.Listen(events)
        .On<OnStartGrid>(HandleStartGrid)
        .On<OnStartGridSwitch>(HandleGridSwitch)
        .On<OnTopView>(HandleTopView)
        .On<OnTargetSwitchUI>(HandleTarget)
        .On<OnPlayerPitStopEnter>(HandlePitEnter)
        .On<OnPlayerPitStopExit>(HandlePitExit)
        .On<OnNextButtonPressed>(HandleNext)
        .On<OnNextFinished>(HandleNextFinished);

    private void Unregister() => m_listeners.Clear();

    private void HandleStartGrid(OnStartGrid e)
    {
        RingOff();
        CursorOn(false);
    }

    private void HandleGridSwitch(OnStartGridSwitch e)
    {
        RingOff();
        CursorOn(true);
    }

    private void HandleTopView(OnTopView e) => CursorOn(!e.value);

    private void HandleTarget(OnTargetSwitchUI e)
    {
        ColorIndicator(m_selection, e.indexCar);
        ColorIndicator(m_cursor, e.indexCar);
    }

    private void HandlePitEnter(OnPlayerPitStopEnter e)
    {
        // The event reaches every car's marker, so each reacts only to its own index.
        if (e.indexCar == indexCar)
        {
            RingOff();
            CursorOn(false);
        }
    }

    private void HandlePitExit(OnPlayerPitStopExit e)
    {
        if (e.indexCar == indexCar)
        {
            RingOff();
            CursorOn(true);
        }
    }

    private void HandleNext(OnNextButtonPressed e) => CursorOn(false);

    private void HandleNextFinished(OnNextFinished e) => CursorOn(true);
}
