/*
 * Scales a toggle to 0.85 on press or hover and back to 1 on release, exit or disable. Press and
 * hover need an interactable toggle, but the ways back do not, so one disabled while pressed still
 * recovers.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The press animation of a screen's toggle: it shrinks under the finger (or the pointer over it)
/// with its sound, and comes back to its size when let go or left.
/// </summary>
public sealed class AnimateToggle : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float PressedScale = 0.85f;
    public const float Duration = 0.15f;

    /// <summary>
    /// When both sound flags are set, the OK sound wins.
    /// </summary>
    public bool playSound_OK;
    public bool playSound_Cancel;
    public Toggle? toggle;

    protected override void Awake() => toggle ??= GetComponent<Toggle>();

    /// <summary>
    /// Without a Toggle the animation still runs.
    /// </summary>
    private bool Interactable => toggle is null || toggle.IsInteractable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        ScaleTo(PressedScale, Duration);
        if (playSound_OK)
        {
            SoundManager.Instance.PlaySoundOK();
        }
        else if (playSound_Cancel)
        {
            SoundManager.Instance.PlaySoundCancel();
        }
    }

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(1f, 0f);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Interactable)
        {
            ScaleTo(PressedScale, Duration);
        }
    }

    public void OnPointerExit(PointerEventData eventData) => ScaleTo(1f, Duration);

    /// <summary>
    /// Snaps back at once, so the object is not shrunk when shown again.
    /// </summary>
    protected override void OnDisable() => ScaleTo(1f, 0f);

    private void ScaleTo(float scale, float duration)
    {
        // Stops the running tween first, or it would keep pulling towards the old size.
        Tweens.Kill(Transform);
        if (duration <= 0f)
        {
            Transform.LocalScale = new Vector3(scale);
            return;
        }

        Transform.ScaleTo(scale, duration);
    }
}
