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

    /// <summary>
    /// A whole screen shown in the host (the challenges, the race pass): a popup it opens over
    /// itself, such as a not-enough-credits message, closes back to it rather than taking the
    /// screen away with it.
    /// </summary>
    public bool IsScreen { get; set; }

    // How the host showed this popup when it opened it, put back when a popup over it closes.
    internal bool OpenedWithQuit;
    internal bool OpenedWithMask;

    public void ExitPopup() => PopupController.Instance?.ExitPopup();

    public void SoundConfirm() => SoundManager.Instance.PlaySoundOK();

    public void SoundCancel() => SoundManager.Instance.PlaySoundCancel();
}
