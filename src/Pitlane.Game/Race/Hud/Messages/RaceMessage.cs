using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// One of the three message boxes: a face or a tip's icon, a title and a name, and the typed line.
/// Its animator opens the box and, once "CanClose" is set, plays the closing clip whose end
/// frees the box for the next message.
/// </summary>
public sealed class RaceMessage : Component
{
    public const string OpenState = "Open";
    public const string IdleState = "Idle";
    public const string CloseState = "Close";
    public const string CanCloseFlag = "CanClose";

    /// <summary>Length of the closing clip; shorter than the controller's wait, so the next box never overlaps it.</summary>
    public const float CloseLength = 0.3f;

    public SceneObject? m_crewMessageParent;
    public Label? m_crewMessageText;
    public Label? m_crewTitle;
    public Label? m_crewName;
    public Image? m_crewFace;
    public Image? m_nameShadow;
    public Image? m_tutoIcon;
    public RaceMessagesController? m_raceMessagesController;

    public Animator? Animator => m_crewMessageParent?.GetComponent<Animator>();

    /// <summary>The end event of the closing clip.</summary>
    public void CanClose() => m_raceMessagesController?.CloseMessage();

    /// <summary>Shows the box and plays its opening.</summary>
    public void Open()
    {
        if (m_crewMessageParent is not { } box)
        {
            return;
        }

        box.SetActive(true);
        if (Animator is { } animator)
        {
            animator.Machine.SetBool(CanCloseFlag, false);
            animator.Machine.Play(OpenState);
        }
    }

    /// <summary>Lets the open box play its closing clip.</summary>
    public void SetCanClose()
    {
        if (m_crewMessageParent is { ActiveSelf: true } && Animator is { } animator)
        {
            animator.Machine.SetBool(CanCloseFlag, true);
        }
    }

    public void Hide() => m_crewMessageParent?.SetActive(false);

    public bool IsShown => m_crewMessageParent is { ActiveSelf: true };

    protected override void Start()
    {
        m_raceMessagesController ??= GetComponentInParent<RaceMessagesController>();
    }

    /// <summary>The box's animator: open (scale in), idle, and the closing clip once "CanClose" is set.</summary>
    public static void AddClips(Animator animator, RectTransform box, Action onClosed)
    {
        animator.UnscaledTime = true;
        animator.Machine
            .AddState(new AnimationClip(OpenState, 0.2f, () => Engine.Tweening.Tweens.To(() => box.Transform.LocalScale.X, s => box.Transform.LocalScale = new System.Numerics.Vector3(s), 1f, 0.2f).From(0.85f).SetEase(Engine.Tweening.Ease.OutBack)), IdleState)
            .AddState(new AnimationClip(IdleState, 0f))
            .AddState(new AnimationClip(CloseState, CloseLength, () => Engine.Tweening.Tweens.To(() => box.Transform.LocalScale.X, s => box.Transform.LocalScale = new System.Numerics.Vector3(s), 0.85f, CloseLength).SetEase(Engine.Tweening.Ease.InQuad))
                .AddEvent(CloseLength, CanCloseFlag, onClosed))
            .AddBoolTransition(IdleState, CloseState, CanCloseFlag, true)
            .AddBoolTransition(OpenState, CloseState, CanCloseFlag, true);
    }
}
