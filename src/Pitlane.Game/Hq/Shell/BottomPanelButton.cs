using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// One tab of the bottom bar: raised and coloured with its label while selected, lowered and plain
/// otherwise, orange while its highlight is set, and greyed while it cannot be pressed and is not
/// the page on screen.
/// </summary>
public sealed class BottomPanelButton : Component
{
    public const float SelectedHeight = 196f;
    public const float UnselectedHeight = 160f;

    public BottomTab? Tab { get; set; }

    public Button? Button { get; set; }

    public Image? _background;
    public Image? _icon;
    public Label? Text;
    public bool state;

    public Color EnabledColor { get; set; } = Palette.Text;

    public Color DisabledColor { get; set; } = Palette.Disabled;

    private static readonly ColorBlock SelectedTint = ColorBlock.Default with { Disabled = Color.White };

    public void SelectButton()
    {
        state = true;
        Paint();
        var rect = GetComponent<RectTransform>()!;
        var size = new Vector2(rect.SizeDelta.X, SelectedHeight);
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            Tweens.Kill(rect);
            rect.SizeTo(size, 0.25f).SetEase(Ease.OutBack).OnComplete(SetText);
        }
        else
        {
            rect.SizeDelta = size;
            SetText();
        }
    }

    public void UnselectButton()
    {
        state = false;
        Paint();
        SetText();
        var rect = GetComponent<RectTransform>()!;
        Tweens.Kill(rect);
        rect.SizeTo(new Vector2(rect.SizeDelta.X, UnselectedHeight), 0.25f).SetEase(Ease.OutQuad);
    }

    /// <summary>The orange highlight, after the tutorial, while the tab's highlight key is 1.</summary>
    public void RefreshButton()
    {
        if (Highlighted)
        {
            _background!.Color = Palette.Warning;
        }
        else
        {
            Paint();
        }
    }

    public bool Highlighted =>
        _background is not null
        && Tab?.HighlightKey is { } key
        && UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE
        && Settings.GetInt(key, 0) == 1;

    public void SetText() => Text?.SceneObject.SetActive(state);

    // The selected tab is the page on screen: it never reads as greyed, even when it is one (the
    // inventory) that cannot be pressed itself.
    protected override void Update()
    {
        var colour = state || Button is { IsInteractable: true } ? EnabledColor : DisabledColor;
        if (_icon is { } icon && icon.Color != colour)
        {
            icon.Color = colour;
        }

        if (Text is { } text && text.Color != colour)
        {
            text.Color = colour;
        }
    }

    private void Paint()
    {
        if (Button is { } control)
        {
            control.Colors = state ? SelectedTint : ColorBlock.Default;
        }

        if (_background is { } background)
        {
            background.Color = Highlighted ? Palette.Warning : state ? Palette.Secondary : Palette.PanelLight.WithAlpha(0f);
        }
    }
}
