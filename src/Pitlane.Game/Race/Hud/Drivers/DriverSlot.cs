/*
 * Plain holder that DriversPanelBuilder fills for each car and stores in the controller's m_slots,
 * so other code reaches the widgets by reference.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>The widgets of one car's block of the drivers panel; any of them may be missing.</summary>
public sealed class DriverSlot
{
    public SceneObject? m_driverPanel;
    public Image? m_face;
    public Image? m_positionBg;
    public Label? m_position;
    public Label? m_name;
    public Label? m_lap;
    public SceneObject? m_messageParent;
    public Label? m_messageText;
    /// <summary>
    /// Sits on the parent of m_buttonsGroup's object, so fading it also fades the boost and
    /// pit-stop row.
    /// </summary>
    public CanvasGroup? m_driverGroups;
    public CanvasGroup? m_buttonsGroup;
    public RectTransform? m_driveModesParent;
    public DriveModeButton? m_driveModeButtonScript;
    public Slider? m_driveModeSliders;
    public Button? m_boostButton;
    public Image? m_boostButtonFeedback;
    public BoostButton? m_boostButtonScript;
    public Button? m_pitStopButton;
    public Button? m_cancelPitStopButton;
    public PitStopButton? m_pitStopButtonScript;
    public Label? m_distanceToPit;
    public SceneObject? m_tireChoicePanel;
    /// <summary>
    /// Index 0 is the upper tyre, 1 the lower; empty until the builder assigns both.
    /// </summary>
    public Button?[] m_tireChoiceButtons = [];
    public WeatherTireRows? m_tireRows;
    public Button? m_switchDriverButton;
    public GaugeWithSeparators? m_tireGauge;
    public Label? m_playerCarTireType;
    public ReliabilityIcon? m_reliability;
    public GaugeWithSeparators? m_gasGauge;
    /// <summary>
    /// Dims the block except the tyre choice and chronometer, whose own groups ignore parent
    /// groups.
    /// </summary>
    public CanvasGroup? m_driverBlockCg;
    public RectTransform? m_driverBlockTrans;
    public SceneObject? m_pitStopTimerParent;
    public Image? m_pitStopTimerCar;
    public Label? m_pitStopTimerText;
    public PitStopCarAnim? m_pitStopCarAnim;
    /// <summary>
    /// SetCarFinished on any of these three cards deactivates the block's other contents, but not
    /// the other two cards.
    /// </summary>
    public CarFinishedPanel? m_carFinished;
    public CarFinishedPanel? m_noFuel;
    public CarFinishedPanel? m_engineBroke;
}
