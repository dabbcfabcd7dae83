using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>A car's pit-stop button: its plain label, or the ordered stop with the tyre it will take.</summary>
public sealed class PitStopButton : Component
{
    public Label? m_mainText;
    public Label? m_cancelText;
    public SceneObject? m_toPitStopParent;
    public Image? m_tireImage;

    /// <summary>Tyre pictures by tyre type (entry 0 unused).</summary>
    public Sprite?[] m_tireSprites = [];

    public bool IsCancelOpen => m_toPitStopParent is { ActiveInHierarchy: true };

    public void SetLastLap() => SetText(m_mainText, "RacingUI.LastLap", "LAST LAP");

    /// <summary>The lap before the last, past the pit entrance: the next entrance comes on the last lap, where no stop is made.</summary>
    public void SetNoStopLeft() => SetText(m_mainText, "RacingUI.NoStopLeft", "NO MORE STOPS");

    /// <summary>
    /// Shows the ordered stop with its tyre; <paramref name="tireIndex"/> is zero-based, as the
    /// simulation counts tyres, while the pictures are kept by tyre type.
    /// </summary>
    public void GoToPitStop(int tireIndex)
    {
        m_mainText?.SceneObject.SetActive(false);
        m_toPitStopParent?.SetActive(true);
        var type = tireIndex + 1;
        if (m_tireImage is not null && type >= 0 && type < m_tireSprites.Length)
        {
            m_tireImage.Sprite = m_tireSprites[type];
        }
    }

    public void CancelPitStop()
    {
        ExitPitLane();
        m_mainText?.SceneObject.SetActive(true);
        m_toPitStopParent?.SetActive(false);
    }

    public void EnterPitLane() => SetText(m_cancelText, "RacingUI.PitLane", "PIT LANE");

    public void ExitPitLane() => SetText(m_cancelText, "RacingUI.CancelPitStop", "CANCEL");

    protected override void OnEnable()
    {
        SetText(m_mainText, "RacingUI.PitStop", "PIT STOP");
        ExitPitLane();
    }

    // A button built in code gets its texts after its first enabling: the empty ones are filled before its first frame.
    protected override void Start()
    {
        if (m_mainText is { Text.Length: 0 })
        {
            SetText(m_mainText, "RacingUI.PitStop", "PIT STOP");
        }

        if (m_cancelText is { Text.Length: 0 })
        {
            ExitPitLane();
        }
    }

    private static void SetText(Label? label, string key, string fallback)
    {
        if (label is not null)
        {
            label.Text = GameTexts.Get(key, fallback);
        }
    }
}
