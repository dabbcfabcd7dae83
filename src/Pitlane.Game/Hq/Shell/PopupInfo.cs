using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The base of every popup: the handles an opener fills (picture, title, text, confirm button) and the frame size it wants.</summary>
public class PopupInfo : Component
{
    public Image? MainImage;
    public Label? Title;
    public Label? MainText;
    public Button? ConfirmButton;
    public Label? ConfirmButtonText;

    /// <summary>The countdown of a time-limited offer, for the popups that have one; the opener keeps it running.</summary>
    public Label? TimedOfferText;
    public bool CanClose = true;

    /// <summary>The size of the host's frame while this popup shows (reference units).</summary>
    public Vector2 FrameSize { get; set; } = new(960f, 900f);

    public void ExitPopup() => PopupController.Instance?.ExitPopup();

    public void SoundConfirm() => SoundManager.Instance.PlaySoundOK();

    public void SoundCancel() => SoundManager.Instance.PlaySoundCancel();
}
