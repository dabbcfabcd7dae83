/*
 * Draws a country tile and reports a tap on it. Build assembles the tile and stores its manager
 * and code; a tap reaches OnPointerClick, which hands the code to the manager through
 * SelectCountry and then hides the selection panel. Show sets the highlight, and no separate
 * selected state is kept: IsSelected reads whether the border is active.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Social;

/// <summary>One country flag of the profile's grid; tapping it chooses that country.</summary>
public sealed class PlayerProfileFlag : Component, IPointerClickHandler
{
    public PlayerProfileController? m_manager;
    public string m_countryCode = "GB";
    public Image? m_flagImage;
    public Image? m_selectedBorder;

    public string Countrycode => m_countryCode;

    public bool IsSelected => m_selectedBorder?.SceneObject.ActiveSelf == true;

    public void SelectCountry()
    {
        m_manager?.SelectFlag(m_countryCode);
        m_manager?.flagSelectionPanel?.SetActive(false);
    }

    public void OnPointerClick(PointerEventData eventData) => SelectCountry();

    public void Show(bool selected)
    {
        m_selectedBorder?.SceneObject.SetActive(selected);
        if (m_flagImage is not null)
        {
            m_flagImage.Color = selected ? Color.White : Color.White.WithAlpha(0.8f);
        }
    }

    public static PlayerProfileFlag Build(Component parent, PlayerProfileController manager, string code)
    {
        var back = UiFactory.Image(parent, "Flag " + code, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        var flag = back.SceneObject.AddComponent<PlayerProfileFlag>();
        flag.m_manager = manager;
        flag.m_countryCode = code;
        var border = UiFactory.Image(back, "Selected", Palette.Cups, "UI/PanelOutline", ImageType.Sliced);
        // The border and the flag picture let pointer events through, so taps land on the
        // background, whose object carries the click handler.
        border.RaycastTarget = false;
        border.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        flag.m_selectedBorder = border;
        var image = UiFactory.Image(back, "Image", Color.White, GeneratedArt.FlagPath(code));
        image.RaycastTarget = false;
        image.RectTransform.Stretch(10f, 10f, 10f, 10f);
        flag.m_flagImage = image;
        // Starts unselected, with the border hidden and the flag at 80% opacity.
        flag.Show(false);
        return flag;
    }
}
