/*
 * Drives a one-button message box by switching its frame on and off. Enqueue either opens the box
 * through SetMessageBox or stores the request in m_waiting, and CloseBox takes the next request
 * out, so the queue moves on when a box closes. SetTimedMessageBox adds a Countdown routine that
 * ends in the same CloseBox. Update keeps the frame clear of the bottom bar, and Build creates the
 * objects and fills the fields the other methods work on.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A small message box with a text and one button, which can also close itself after a few
/// seconds (the button counting down). A box asked for while another shows waits its turn; a new
/// countdown replaces the running one, so a box never closes early.
/// </summary>
public sealed class MessageBoxController : Component
{
    private readonly Queue<(string Text, string Button, bool ShowButton, Action? CallBack)> m_waiting = new();
    private Routine? m_countdown;

    public Button? m_messageButton;
    public Label? m_buttonText;
    public Label? m_message;
    public SceneObject? m_bottomPanel;
    public RectTransform? m_panel;

    /// <summary>Where the frame sits while the bottom bar shows, and while it does not (anchored positions).</summary>
    public Vector2 m_hasBottomPos;
    public Vector2 m_noBottomPos;

    /// <summary>
    /// Holds the latest non-null callback until Clear; a press reaches the callback through a
    /// listener on the button, not through this field.
    /// </summary>
    public Action? buttonCallBack;

    /// <summary>
    /// With no panel assigned the box counts as not shown, so Enqueue goes straight to
    /// SetMessageBox instead of queuing.
    /// </summary>
    public bool IsShown => m_panel?.SceneObject.ActiveSelf ?? false;

    public int Waiting => m_waiting.Count;

    /// <summary>Opens a box now, or after the one showing closes.</summary>
    public void Enqueue(string text, string buttonText, bool showButton, Action? callBack)
    {
        if (IsShown)
        {
            m_waiting.Enqueue((text, buttonText, showButton, callBack));
            return;
        }

        SetMessageBox(text, buttonText, showButton, callBack);
    }

    /// <summary>
    /// Shows at once without looking at IsShown, so calling it while a box is up overwrites that
    /// box's text; Enqueue is the way to wait. CloseBox also comes here with the next waiting
    /// request.
    /// </summary>
    public void SetMessageBox(string text, string buttonText, bool showButton, Action? callBack)
    {
        Show(text, buttonText);
        m_messageButton?.SceneObject.SetActive(showButton);
        if (m_messageButton is not { } button)
        {
            return;
        }

        // The previous box's listeners go, so its callback cannot run from this box. CloseBox goes
        // with them and has to be added again.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(CloseBox);
        // The tutorial state is read on the press, not when the box opens. At FIRSTRACE_END the
        // press also invokes the button on RaceResultPanel, and does nothing more if that object
        // or its button is missing.
        button.OnClick.AddListener(() =>
        {
            if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.FIRSTRACE_END)
            {
                Objects.FindByName("RaceResultPanel")?.GetComponent<Button>()?.Invoke();
            }
        });
        if (callBack is not null)
        {
            buttonCallBack = callBack;
            button.OnClick.AddListener(callBack);
        }
    }

    /// <summary>A box that closes itself after <paramref name="time"/> seconds, its button counting down.</summary>
    public void SetTimedMessageBox(string text, string buttonText, int time, Action? callBack)
    {
        Show(text, buttonText);
        if (callBack is not null)
        {
            buttonCallBack = callBack;
            m_messageButton?.OnClick.AddListener(callBack);
        }

        // Two running countdowns would both write the button's label, and the older one would
        // close the newer box.
        StopRoutine(m_countdown);
        m_countdown = StartRoutine(Countdown(time));
    }

    public void SetText(string text)
    {
        if (m_message is { } message)
        {
            message.Text = text;
        }
    }

    /// <summary>
    /// Reached from the button, from Countdown and from Withdraw. The frame is hidden before the
    /// queue is read, so Show finds it inactive and plays the opening scale again for the next box.
    /// </summary>
    public void CloseBox()
    {
        Clear();
        StopRoutine(m_countdown);
        m_countdown = null;
        m_panel?.SceneObject.SetActive(false);
        if (m_waiting.TryDequeue(out var next))
        {
            SetMessageBox(next.Text, next.Button, next.ShowButton, next.CallBack);
        }
    }

    /// <summary>
    /// Takes back a message that only made sense on a page the player has left: closed when it
    /// shows (the next waiting one follows), dropped when it waits. Other messages are left alone.
    /// </summary>
    public void Withdraw(string text)
    {
        // The queue is purged before the shown box closes; otherwise CloseBox could open a waiting
        // copy of the withdrawn text. Rebuilding it keeps the order of the rest.
        if (m_waiting.Any(w => w.Text == text))
        {
            var kept = m_waiting.Where(w => w.Text != text).ToList();
            m_waiting.Clear();
            foreach (var w in kept)
            {
                m_waiting.Enqueue(w);
            }
        }

        if (IsShown && m_message?.Text == text)
        {
            CloseBox();
        }
    }

    /// <summary>
    /// Puts the text, label, callback and listeners back to a plain OK box. The frame, the
    /// countdown and the queue are left to CloseBox.
    /// </summary>
    public void Clear()
    {
        SetText(string.Empty);
        if (m_messageButton is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(CloseBox);
        }

        buttonCallBack = null;
        if (m_buttonText is { } label)
        {
            label.Text = Localiser.Current.Get("Generic.Ok");
        }
    }

    protected override void Start()
    {
        m_messageButton?.OnClick.AddListener(CloseBox);
        // A panel assigned beforehand is kept. While none is found, Update leaves the frame where
        // it is.
        m_bottomPanel ??= Objects.FindByName("BottomPanel");
    }

    protected override void Update()
    {
        if (m_panel is { } frame && m_bottomPanel is { } bar)
        {
            var wanted = bar.ActiveInHierarchy ? m_hasBottomPos : m_noBottomPos;
            // A tween on the frame is left to finish, since writing the position would fight it; a
            // later Update then corrects the place.
            if (frame.AnchoredPosition != wanted && !Tweens.IsTweening(frame))
            {
                frame.AnchoredPosition = wanted;
            }
        }
    }

    private void Show(string text, string buttonText)
    {
        if (m_panel is { } frame)
        {
            var wasShown = frame.SceneObject.ActiveSelf;
            frame.SceneObject.SetActive(true);
            // Only a box that was hidden pops from 0.9 to full size; new text in an open one does
            // not bounce.
            if (!wasShown)
            {
                frame.Transform.LocalScale = new Vector3(0.9f);
                frame.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
            }
        }

        SetText(text);
        if (m_buttonText is { } label)
        {
            label.Text = buttonText;
        }
    }

    /// <summary>
    /// Lowers the number before writing it: with time 3 the button reads 2, 1, 0 for a second each,
    /// and the box closes after three seconds. Zero or less closes at the first step.
    /// </summary>
    private IEnumerator Countdown(int time)
    {
        var remaining = time;
        while (true)
        {
            if (remaining <= 0)
            {
                // Cleared first, so CloseBox does not try to stop the very routine that is calling
                // it.
                m_countdown = null;
                CloseBox();
                yield break;
            }

            remaining--;
            if (m_buttonText is { } label)
            {
                label.Text = remaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Builds a hidden box on <paramref name="canvas"/>: at the bottom above the tab bar, or under the top bar.</summary>
    public static MessageBoxController Build(Canvas canvas, string name, bool bottom)
    {
        var holder = UiFactory.Element(canvas, name);
        holder.Stretch();
        var box = holder.SceneObject.AddComponent<MessageBoxController>();
        var anchor = bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        var frame = UiFactory.Panel(holder, "Frame", Palette.PanelLight);
        frame.RectTransform.Place(anchor, Vector2.Zero, new Vector2(1040f, 184f), anchor);
        var border = UiFactory.Image(frame, "Border", Palette.PanelBorder, "UI/PanelOutline", ImageType.Sliced);
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        var message = UiFactory.Label(frame, "Message", string.Empty, 32f, Palette.Text);
        message.BestFit = true;
        message.MinSize = 24f;
        message.MaxSize = 32f;
        message.RectTransform.Stretch(36f, 16f, 300f, 16f);
        var button = UiFactory.Button(frame, "Button", "OK", Palette.Success, Color.White, 36f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(240f, 112f), new Vector2(1f, 0.5f));
        box.m_message = message;
        box.m_messageButton = button;
        box.m_buttonText = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        box.m_panel = frame.RectTransform;
        box.m_hasBottomPos = bottom ? new Vector2(0f, BottomPanelController.Height + 28f) : new Vector2(0f, -TopPanelController.FullHeight - 24f);
        // A top box gets the same place twice, so the bottom bar never moves it; a bottom box
        // drops to 40 when the bar is hidden.
        box.m_noBottomPos = bottom ? new Vector2(0f, 40f) : box.m_hasBottomPos;
        frame.RectTransform.AnchoredPosition = box.m_hasBottomPos;
        // Only the frine is hidden; the holder that carries this component is not switched off
        // here.
        frame.SceneObject.SetActive(false);
        return box;
    }
}
