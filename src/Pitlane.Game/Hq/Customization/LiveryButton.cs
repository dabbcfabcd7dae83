/*
 * Drives one toggle in the customization screen's livery row. InitButton looks up the livery worn
 * on the first purchased car, sets the marks, size and buy button to match, and hooks the toggle.
 * From then on ToggleValueChanged runs at each change: off shrinks the button, on selects the
 * livery and hands the old and new paint to LiverySwitcher. The button reports itself through the
 * manager's selectedButton, which the purchase popup reads. The id, toggle and widgets must be in
 * place before InitButton, which reads them once.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Customization;

/// <summary>
/// One livery of the central car on the customization screen: its paint, letter, and a check mark
/// when worn or owned or the price when not. Turning it on previews the livery with the paint change.
/// </summary>
public sealed class LiveryButton : Component
{
    public static readonly Vector2 SelectedSize = new(339f, 272f);

    public int buttonId;
    /// <summary>
    /// Position in the body's alternateMaterials, whereas buttonId is the id looked up among owned
    /// and worn liveries; the two are not interchangeable.
    /// </summary>
    public int buttonIndex;
    public int equippedLivery;
    public Toggle? toggle;
    public RectTransform? liveryBackground;
    /// <summary>
    /// Size that ResetButtonSize restores; left at its default, turning the button off would set
    /// the background's SizeDelta to zero.
    /// </summary>
    public Vector2 originalRect;
    public Image? m_border;
    public RawImage? m_carIcon;
    public SceneObject? m_checkMark;
    public SceneObject? m_creditsIcon;
    public Label? m_liveryTitle;
    public Engine.Rendering.ITextureSource? previousTexture;
    public Engine.Rendering.ITextureSource? newTexture;
    public Engine.Rendering.Material? prevMaterial;
    public Engine.Rendering.Material? newMaterial;

    public CustomizationManager? manager;

    public int ButtonId { get => buttonId; set => buttonId = value; }

    public int ButtonIndex { get => buttonIndex; set => buttonIndex = value; }

    public bool CheckMark { get => m_checkMark?.ActiveSelf ?? false; set => m_checkMark?.SetActive(value); }

    public bool CreditsLabel { get => m_creditsIcon?.ActiveSelf ?? false; set => m_creditsIcon?.SetActive(value); }

    public string LiveryName { get => m_liveryTitle?.Text ?? string.Empty; set { if (m_liveryTitle is not null) { m_liveryTitle.Text = value; } } }

    /// <summary>Shows the livery's paint picture on the icon.</summary>
    public void SetPaint(LiveryPaint paint)
    {
        if (m_carIcon is not null)
        {
            m_carIcon.Texture = paint;
        }
    }

    public void InitButton()
    {
        var users = UserService.Instance;
        var manager = this.manager ?? CustomizationManager.Instance;
        // With purchasedCarsID [7] and usedLiveries {7: 12} this gives 12; with no car, no user or
        // no entry it gives -1.
        equippedLivery = manager.purchasedCarsID.Count > 0 && users.User?.usedLiveries is { } used && used.TryGetValue(manager.purchasedCarsID[0], out var worn) ? worn : -1;
        if (equippedLivery == buttonId)
        {
            CheckMark = true;
            CreditsLabel = false;
            // Set without notifying, so that a listener left from an earlier InitButton does not
            // start a preview.
            toggle?.SetIsOnWithoutNotify(true);
            if (toggle is not null)
            {
                toggle.Interactable = false;
            }

            manager.selectedButton = this;
            ResizeButton();
            manager.ActivateBuyButton = false;
        }
        else
        {
            CheckMark = false;
            // A missing user or a null list counts as not owned, so the price shows.
            CreditsLabel = !(users.User?.ownedLiveries?.Contains(buttonId) ?? false);
        }

        if (toggle is not null)
        {
            // Cleared first so that a repeated InitButton leaves one listener, not two previews
            // per change.
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(_ => ToggleValueChanged());
        }
    }

    public void ToggleValueChanged()
    {
        var manager = this.manager ?? CustomizationManager.Instance;
        if (toggle is { IsOn: false })
        {
            ResetButtonSize();
            CheckMark = false;
            return;
        }

        var switcher = LiverySwitcher.Instance;
        // Read before UseLiverySwapShader is called, as this is the paint the change starts from.
        previousTexture = switcher.SwitchMaterial.GetTexture(LiverySwitcher.CarPaintA);
        prevMaterial = switcher.SwitchMaterial;
        ResizeButton();
        manager.SetSelectedLivery(buttonId);
        if (equippedLivery == buttonId || manager.Owns(buttonId))
        {
            manager.ActivateBuyButton = false;
            CheckMark = true;
        }
        else
        {
            manager.ActivateBuyButton = true;
        }

        manager.selectedButton = this;
        // An index past the material list skips only the paint change; the selection and buy
        // button above are already updated.
        if (manager.CentralSwapper() is { BodyPaint: { } body } && buttonIndex < body.alternateMaterials.Count)
        {
            newMaterial = body.alternateMaterials[buttonIndex];
            newTexture = newMaterial.GetTexture(LiveryPaints.Diffuse);
            // While firstOpen holds, the new paint is only remembered and no paint change is
            // started.
            if (!manager.firstOpen)
            {
                switcher.UseLiverySwapShader(previousTexture, newTexture, prevMaterial, newMaterial, false, 0);
                switcher.SwitchDecals(buttonIndex);
            }
        }

        SoundManager.Instance.PlaySound("Transition_02", 0.1f);
    }

    public void ResizeButton()
    {
        if (liveryBackground is not null)
        {
            liveryBackground.SizeDelta = SelectedSize;
        }

        m_border?.SceneObject.SetActive(true);
    }

    public void ResetButtonSize()
    {
        if (liveryBackground is not null)
        {
            liveryBackground.SizeDelta = originalRect;
        }

        m_border?.SceneObject.SetActive(false);
    }

    /// <summary>Applies the livery to the central car at once.</summary>
    public void ChangeLivery(int liveryIndex) => (manager ?? CustomizationManager.Instance).CentralSwapper()?.SwapLivery(liveryIndex);

    public void RefreshNewLabel()
    {
    }
}
