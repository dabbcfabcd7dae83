using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// One compound button of the starting-tyre panel, for one of the player's cars. A click on a
/// button that is off turns it on and announces the choice; the column's other button hears it
/// and turns off.
/// </summary>
public sealed class TireSelectButton
{
    public const string OnSprite = "UI/Panel";
    public const string OffSprite = "UI/PanelOutline";

    private readonly EventService m_events;
    private readonly Action<string, float> m_playSound;

    public TireSelectButton(EventService events, int indexCar, bool isOn, Action<string, float>? playSound = null)
    {
        m_events = events;
        m_playSound = playSound ?? ((_, _) => { });
        this.indexCar = indexCar;
        this.isOn = isOn;
        m_events.AddListener<OnQualifTireChanged>(Handle);
        RefreshLook();
    }

    public int indexCar;
    public TireType type = TireType.Soft;
    public bool isOn;
    public Label[] texts = [];
    public Color onColor = Palette.TextDark;
    public Color offColor = Palette.Text;
    public Image? background;
    public Button? button;

    /// <summary>Hands the button its widgets: the click switches it on.</summary>
    public void Attach(Button widget, Image backgroundImage, params Label[] labels)
    {
        button = widget;
        background = backgroundImage;
        texts = labels;
        widget.OnClick.RemoveAllListeners();
        widget.OnClick.AddListener(SwitchButtonStatus);
        RefreshLook();
    }

    public void SwitchButtonStatus()
    {
        if (isOn)
        {
            m_playSound("Card_Select", 1f);
            return;
        }

        isOn = true;
        RefreshLook();
        m_events.TriggerEvent(new OnQualifTireChanged(indexCar, (int)type));
        m_playSound("Select_Tyre", 0.2f);
    }

    /// <summary>Announces this button's compound for its car without a click; the look stays.</summary>
    public void SelectDefault() => m_events.TriggerEvent(new OnQualifTireSelected(indexCar, (int)type));

    public void Destroy() => m_events.RemoveListener<OnQualifTireChanged>(Handle);

    private void Handle(OnQualifTireChanged e)
    {
        if (e.indexCar == indexCar && (int)type != e.tireId)
        {
            isOn = !isOn;
            RefreshLook();
        }
    }

    private void RefreshLook()
    {
        foreach (var text in texts)
        {
            text.Color = isOn ? onColor : offColor;
        }

        if (background is not null)
        {
            background.SpritePath = isOn ? OnSprite : OffSprite;
            background.Color = isOn ? Palette.Text : Palette.PanelBorder;
        }
    }
}
