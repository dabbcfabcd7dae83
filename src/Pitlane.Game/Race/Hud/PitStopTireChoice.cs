/*
 * Shows one offered tyre and tracks whether it is picked. Refresh pulls the picture, type, grip
 * and laps from tireController, with isUpperTire naming the row; it runs at Start and again on
 * each weather change, to which Awake subscribes. SetTireSelected works apart from that: it
 * records the choice and recolours the background and texts, and never touches the tyre's data.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>One of the two tyres a pit stop can take, filled from the race's offered tyre rows.</summary>
public sealed class PitStopTireChoice : Component
{
    public bool isUpperTire;
    public Image? m_background;
    public Sprite? m_selectedSprite;
    public Sprite? m_unSelectedSprite;
    public Label[] m_texts = [];
    public Color m_selectedTextColor = Palette.TextDark;
    public Color m_unSelectedTextColor = Palette.Text;
    public Color m_selectedColor = Palette.Warning;
    public Color m_unSelectedColor = Palette.PanelLight;
    public ITireRowSource? tireController;
    public Image? tireImage;
    public Label? tireType;
    public Label? tireGrip;
    public Label? tireLaps;

    private EventService? m_events;

    public bool IsSelected { get; private set; }

    public void SetTireSelected(bool isSelected)
    {
        IsSelected = isSelected;
        if (m_background is not null)
        {
            // A state without a sprite of its own keeps the picture already there, so the colour
            // alone then tells the two states apart.
            m_background.Sprite = (isSelected ? m_selectedSprite : m_unSelectedSprite) ?? m_background.Sprite;
            m_background.Color = isSelected ? m_selectedColor : m_unSelectedColor;
        }

        foreach (var text in m_texts)
        {
            text.Color = isSelected ? m_selectedTextColor : m_unSelectedTextColor;
        }
    }

    /// <summary>Fills the picture and texts from the offered rows.</summary>
    public void Refresh()
    {
        // With no source set the picture and texts stay as they are; a source assigned after Start
        // shows at the next Refresh.
        if (tireController is not { } rows)
        {
            return;
        }

        if (tireImage is not null)
        {
            tireImage.Sprite = SpriteRegistry.Current.Get(rows.GetTireSprite(isUpperTire));
        }

        HudText.Write(tireType, rows.GetTireType(isUpperTire));
        HudText.Write(tireGrip, rows.GetTireGrip(isUpperTire));
        HudText.Write(tireLaps, rows.GetTireLaps(isUpperTire));
    }

    protected override void Awake()
    {
        m_events = EventService.Instance;
        m_events?.AddListener<OnWeatherChanged>(HandleWeatherChanged);
    }

    protected override void Start() => Refresh();

    private void HandleWeatherChanged(OnWeatherChanged e) => Refresh();
}
