using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The common face of a popup: a title, an optional picture, a text and one confirm button at the bottom.</summary>
public static class PopupLayout
{
    /// <summary>The clear space between a title's box and the close button.</summary>
    public const float TitleGap = 16f;

    /// <summary>How high the confirm button's top stands above the frame's bottom edge.</summary>
    public const float ConfirmTop = ConfirmBottom + ConfirmHeight;

    private const float ConfirmBottom = 48f, ConfirmHeight = 116f;

    public static T Standard<T>(RectTransform holder, string titleKey, string? textKey, string confirmKey, Vector2 size, string? picture = null)
        where T : PopupInfo, new()
    {
        var popup = holder.SceneObject.AddComponent<T>();
        popup.FrameSize = size;
        var title = ShellUi.Text(holder, "Title", titleKey, 52f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        // A long title (French ones above all) shrinks before it reaches the close button in the corner.
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(size.X - (2f * (PopupController.QuitReach + TitleGap)), 80f), new Vector2(0.5f, 1f));
        popup.Title = title;
        var top = 140f;
        if (picture is not null)
        {
            var image = UiFactory.Image(holder, "Picture", Color.White, picture);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(220f, 150f), new Vector2(0.5f, 1f));
            popup.MainImage = image;
            top += 150f + PictureGap;
        }

        var text = UiFactory.Label(holder, "Text", string.Empty, 34f, Palette.Text, TextAlignment.UpperCenter);
        text.BestFit = true;
        text.MinSize = 24f;
        text.MaxSize = 34f;
        text.RectTransform.Stretch(56f, 190f, 56f, top);
        if (textKey is not null)
        {
            var localised = text.SceneObject.AddComponent<LocalisedText>();
            localised.Key = textKey;
        }

        popup.MainText = text;
        var confirm = ShellUi.Pill(holder, "Confirm", confirmKey, Palette.Success, 40f);
        confirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, ConfirmBottom), new Vector2(460f, ConfirmHeight), new Vector2(0.5f, 0f));
        popup.ConfirmButton = confirm;
        popup.ConfirmButtonText = confirm.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        confirm.OnClick.AddListener(popup.ExitPopup);
        return popup;
    }

    /// <summary>Gives the popup's picture another size and stands the text under it.</summary>
    public static void SizePicture(PopupInfo popup, Vector2 size)
    {
        if (popup.MainImage is not { } image || popup.MainText is not { } text)
        {
            return;
        }

        image.RectTransform.SizeDelta = size;
        var top = -image.RectTransform.AnchoredPosition.Y + size.Y + PictureGap;
        text.RectTransform.OffsetMax = new Vector2(text.RectTransform.OffsetMax.X, -top);
    }

    private const float PictureGap = 20f;

    /// <summary>
    /// The popup's frame takes the height its text needs, in whatever language it shows, so a
    /// short text leaves no empty band above the button.
    /// </summary>
    public static T FitToText<T>(T popup)
        where T : PopupInfo
    {
        popup.SceneObject.AddComponent<PopupFitsText>();
        return popup;
    }

    /// <summary>A plain label under the title, for a value the popup fills (a time, an amount).</summary>
    public static Label Line(RectTransform holder, string name, float y, float size, Color color)
    {
        var label = UiFactory.Label(holder, name, string.Empty, size, color, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 22f;
        label.MaxSize = size;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, LineHeight(size)), new Vector2(0.5f, 1f));
        return label;
    }

    /// <summary>The height of a <see cref="Line"/> of that text size.</summary>
    public static float LineHeight(float size) => size * 1.6f;
}

/// <summary>Sizes its popup's frame to the text each time the text changes (its language, or what the opener wrote).</summary>
public sealed class PopupFitsText : Component
{
    /// <summary>Room under the text for the confirm button and the frame's margin.</summary>
    public const float Bottom = 190f;

    /// <summary>Space kept between the text's last line and the button.</summary>
    public const float Gap = 40f;

    private string? m_fitted;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (GetComponent<PopupInfo>() is not { MainText: { } text } popup || text.Text == m_fitted)
        {
            return;
        }

        m_fitted = text.Text;
        var top = -text.RectTransform.OffsetMax.Y;
        var width = popup.FrameSize.X + text.RectTransform.OffsetMax.X - text.RectTransform.OffsetMin.X;
        popup.FrameSize = new Vector2(popup.FrameSize.X, MathF.Ceiling(top + text.PreferredHeightAt(width) + Gap + Bottom));
        PopupController.Instance?.FitFrame(popup);
    }
}

