/*
 * Handles one livery toggle in the car shop's row. InitButton turns the podium car's livery index
 * into an id through the car's record, marks the icon when the ids match, and hooks the toggle.
 * OnToggleValueChanged then shrinks the icon when turned off, or selects the livery and starts the
 * paint change through LiverySwitcher. Both paths end in Size, which keeps the background, layout
 * and border in step. ChangeLivery skips the paint change and writes CarLiveryIndex, the value
 * InitButton reads.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;

namespace Pitlane.Game.Hq.Customization;

/// <summary>One livery of the car shop's row: turning it on previews the livery on the podium car.</summary>
public sealed class LiveryIcon : Component
{
    public int iconID;
    /// <summary>
    /// Position in the body's alternateMaterials, while iconID is compared with the ids in the
    /// car's Liveries.
    /// </summary>
    public int iconIndex;
    public int equippedLivery;
    public Toggle? toggle;
    public RectTransform? liveryBackground;
    public LayoutElement? layout;
    public Vector2 originalRect;
    public Image? m_border;
    public RawImage? m_iconImage;
    public ITextureSource? previousTexture;
    public ITextureSource? newTexture;
    public Material? prevMaterial;
    public Material? newMaterial;
    public CustomizationCarshop? shop;

    public ITextureSource? IconImage
    {
        get => m_iconImage?.Texture;
        set
        {
            if (m_iconImage is not null)
            {
                m_iconImage.Texture = value;
            }
        }
    }

    public int IconID { get => iconID; set => iconID = value; }

    public int IconIndex { get => iconIndex; set => iconIndex = value; }

    private CustomizationCarshop Shop => shop ?? CustomizationCarshop.Instance;

    public void InitButton()
    {
        var shop = Shop;
        var liveries = shop.garage?.SelectedCarItem is { } car ? shop.garage.CarRecords(car.id)?.Liveries : null;
        var index = shop.SelectedCar?.CarLiveryIndex ?? -1;
        // CarLiveryIndex is a position, not an id: with Liveries [10, 11, 12], index 1 gives 11,
        // and index 3 or no car gives -1.
        equippedLivery = liveries is not null && index >= 0 && index < liveries.Count ? liveries[index] : -1;
        if (iconID == equippedLivery)
        {
            toggle?.SetIsOnWithoutNotify(true);
            if (toggle is not null)
            {
                // The worn livery's toggle is locked, so a tap cannot turn it off.
                toggle.Interactable = false;
            }

            shop.SelectedLiveryIcon = this;
            shop.SetSelectedLivery(iconID);
            ResizeButton();
        }

        if (toggle is not null)
        {
            // Cleared first so that calling InitButton again does not stack listeners.
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(_ => OnToggleValueChanged());
        }
    }

    public void OnToggleValueChanged()
    {
        if (toggle is { IsOn: false })
        {
            ResetButtonSize();
            return;
        }

        var shop = Shop;
        var switcher = LiverySwitcher.Instance;
        previousTexture = switcher.SwitchMaterial.GetTexture(LiverySwitcher.CarPaintA);
        prevMaterial = switcher.SwitchMaterial;
        ResizeButton();
        shop.SetSelectedLivery(iconID);
        SoundManager.Instance.PlaySound("Transition_02", 0.1f);
        // By this point the icon is already resized and the livery selected; a car without body
        // paint or a material at this index loses only the preview.
        if (shop.SelectedCar?.BodyPaint is not { } body || iconIndex >= body.alternateMaterials.Count)
        {
            return;
        }

        newMaterial = body.alternateMaterials[iconIndex];
        newTexture = newMaterial.GetTexture(LiveryPaints.Diffuse);
        // A missing garage counts as already opened, so the paint change runs.
        if (!(shop.garage?.FirstOpen ?? false))
        {
            // Set ahead of the two calls below, neither of which is passed a car.
            switcher.CarShopCar = shop.SelectedCar;
            switcher.UseLiverySwapShader(previousTexture, newTexture, prevMaterial, newMaterial, true, iconIndex);
            switcher.SwitchDecalsCarShop(iconIndex);
        }
    }

    public void ResizeButton() => Size(new Vector2(CustomizationCarshop.SelectedIconSize), true);

    public void ResetButtonSize() => Size(originalRect, false);

    /// <summary>Wears the livery on the podium car at once and keeps it as the car's choice.</summary>
    public void ChangeLivery(int index)
    {
        if (Shop.SelectedCar is { } car)
        {
            car.SwapLivery(index);
            car.CarLiveryIndex = index;
        }
    }

    private void Size(Vector2 size, bool framed)
    {
        if (liveryBackground is not null)
        {
            liveryBackground.SizeDelta = size;
        }

        if (layout is not null)
        {
            // The preferred size follows the background, so a layout group reading it makes room
            // for the enlarged icon.
            layout.PreferredWidth = size.X;
            layout.PreferredHeight = size.Y;
        }

        m_border?.SceneObject.SetActive(framed);
    }
}
