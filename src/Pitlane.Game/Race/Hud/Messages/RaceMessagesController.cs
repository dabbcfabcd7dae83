using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// The racing crew's voice during a race: radio messages (a card's face, title and name with a
/// line) and tutorial tips (an icon with a line, maybe with a HUD element highlighted), queued and
/// shown one at a time, tips first, each typed out on real time, kept for its duration, then
/// closed by its box's clip before the next opens.
/// </summary>
public sealed class RaceMessagesController : Component, IRaceMessages
{
    /// <summary>Pause between two typed characters, in real seconds.</summary>
    public const float CharacterPause = 0.03f;

    /// <summary>Wait before the first character, in real seconds.</summary>
    public const float TypingDelay = 0.65f;

    /// <summary>Time given to a box's closing clip before the next message.</summary>
    public const float CloseWait = 0.5f;

    /// <summary>How long an element stays highlighted, in seconds.</summary>
    public const float HighlightTime = 10f;

    /// <summary>The highest tutorial state in which the crew says nothing.</summary>
    public const int SilentUpToState = 20;

    public const string ObjectName = "Race Messages";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<RaceMessagesController> s_perRuntime = new();


    private static RaceMessagesController? m_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public bool noMore;
    public RaceMessage? m_messageLeft;
    public RaceMessage? m_messageCenter;
    public RaceMessage? m_messageRight;
    public string m_defaultCrewImage = "Placeholders/Avatar";

    /// <summary>Tip icons by step: fuel, reliability, fast forward, zoom.</summary>
    public string[] m_tutoIcons = [];

    public SceneObject? m_notificationParent;
    public Label? m_notificationText;
    public float m_crewMessageTimer;
    public float m_animationTimer;

    public sealed record CrewMessage(string messageText, Item? item, float time, SceneObject? objectToHighlight);

    public sealed record TutoMessage(string icon, string messageText, float time, int driver, SceneObject? objectToHighlight);

    public const string OpponentCrashKey = "RaceMessage.OpponentCrash";

    private readonly Queue<CrewMessage> m_crewQueue = new();
    private EventService? m_events;
    private RaceModel? m_raceModel;
    private readonly Queue<TutoMessage> m_tutoQueue = new();
    private Engine.Routine? m_typing;
    private bool m_lit;

    /// <summary>The controller of the race on screen (of this engine: tests run several side by side).</summary>
    public static RaceMessagesController? Instance =>
        m_instance is { } i && Objects.IsAlive(i) && ReferenceEquals(i.SceneObject.Runtime, EngineRuntime.Current) ? i : null;

    /// <summary>The overlay that highlights a HUD element.</summary>
    public Hq.Onboarding.OnboardingHighlight? Highlight { get; set; }

    public Func<int> TutorialState { get; set; } = () => UserService.Instance.GetUserTutorialState();

    public Func<int> RacingCrewLevel { get; set; } = () => UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.RACING_CREW);

    /// <summary>The line typed so far, for tests and pictures.</summary>
    public TypedText? Typing { get; private set; }

    /// <summary>The box showing the current message.</summary>
    public RaceMessage? Current { get; private set; }

    public int QueuedCrew => m_crewQueue.Count;

    public int QueuedTips => m_tutoQueue.Count;

    public void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight)
    {
        var state = TutorialState();
        if (state <= SilentUpToState || noMore || (RacingCrewLevel() == 0 && !isExceptional))
        {
            return;
        }

        SoundManager.Instance.PlaySound("Radio", 0.4f);
        if (state != (int)Player.TutorialState.DONE && !isExceptional)
        {
            return;
        }

        m_crewQueue.Enqueue(new CrewMessage(messageText, item, time, objectToHighlight));
    }

    public void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight)
    {
        if (noMore)
        {
            return;
        }

        var icon = step >= 0 && step < m_tutoIcons.Length ? m_tutoIcons[step] : m_defaultCrewImage;
        m_tutoQueue.Enqueue(new TutoMessage(icon, messageText, time, driver, objectToHighlight));
    }

    /// <summary>The race result is shown: every box and the notification go, and nothing more is queued.</summary>
    public void StopAllMessages()
    {
        foreach (var box in Boxes())
        {
            box?.Hide();
        }

        m_notificationParent?.SetActive(false);
        m_crewQueue.Clear();
        m_tutoQueue.Clear();
        m_crewMessageTimer = 0f;
        m_animationTimer = 0f;
        noMore = true;
        StopTyping();
        StopHighlight();
    }

    /// <summary>The end of a box's closing clip: every box is hidden.</summary>
    public void CloseMessage()
    {
        foreach (var box in Boxes())
        {
            box?.Hide();
        }

        Current = null;
    }

    public void StopHighlight()
    {
        CancelInvoke(nameof(StopHighlight));
        m_lit = false;
        Highlight?.StopHighLightingElement();
        Highlight?.Close();
    }

    /// <summary>The boxes and everything in them, for the result screen to hide with the HUD.</summary>
    public IEnumerable<SceneObject> BoxObjects()
    {
        foreach (var box in Boxes())
        {
            if (box?.m_crewMessageParent is { } obj)
            {
                yield return obj;
            }
        }
    }

    /// <summary>
    /// Hears the race itself: a car of another human team retiring is announced, and the result
    /// screen opening stops every message.
    /// </summary>
    public void Listen(EventService events, RaceModel raceModel)
    {
        Unlisten();
        m_events = events;
        m_raceModel = raceModel;
        events.AddListener<OnCarRetired>(HandleCarRetired);
        events.AddListener<OnRaceResultPanelDisplay>(HandleResultShown);
    }

    private void Unlisten()
    {
        m_events?.RemoveListener<OnCarRetired>(HandleCarRetired);
        m_events?.RemoveListener<OnRaceResultPanelDisplay>(HandleResultShown);
        m_events = null;
    }

    private void HandleResultShown(OnRaceResultPanelDisplay e)
    {
        _ = e;
        StopAllMessages();
    }

    private void HandleCarRetired(OnCarRetired e)
    {
        if (m_raceModel is not { } model || e.indexCar < 0 || e.indexCar >= model.AlignedParticipantIds.Length)
        {
            return;
        }

        var owner = model.AlignedParticipantIds[e.indexCar];
        if (owner is not null && owner != model.Profile.Id && model.Participants.TryGetValue(owner, out var team) && team.Type == PlayerType.Real)
        {
            AddCrewMessage(GameTexts.Get(OpponentCrashKey, OpponentCrashKey), null, 8f, false, null);
        }
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning("there is already an instance of RaceMessageController");
            Objects.Destroy(SceneObject);
            return;
        }

        m_instance = this;
    }

    protected override void Start()
    {
        m_crewMessageTimer = 0f;
        m_animationTimer = 0f;
        foreach (var box in Boxes())
        {
            box?.Hide();
        }

        m_notificationParent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Unlisten();
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the queue: wait for a closing clip, count the shown message down, or show the next.</summary>
    public void Step(float delta)
    {
        if (m_animationTimer > 0f)
        {
            m_animationTimer -= delta;
            return;
        }

        if (m_crewMessageTimer > 0f)
        {
            m_crewMessageTimer -= delta;
            if (m_crewMessageTimer <= 0f)
            {
                foreach (var box in Boxes())
                {
                    box?.SetCanClose();
                }

                m_animationTimer = CloseWait;
            }

            return;
        }

        if (m_tutoQueue.TryDequeue(out var tip))
        {
            SoundManager.Instance.PlaySound("Notification2", 0.8f);
            ShowTip(tip);
        }
        else if (m_crewQueue.TryDequeue(out var message))
        {
            ShowCrew(message);
        }
    }

    private void ShowCrew(CrewMessage message)
    {
        var box = m_messageCenter;
        if (box is null)
        {
            return;
        }

        if (message.item is { } card)
        {
            Write(box.m_crewTitle, card.itemType.ToString());
            Write(box.m_crewName, card.name ?? "");
            if (box.m_crewFace is { } face)
            {
                // The face the drivers panel and the finish panel show for this card.
                face.SpritePath = CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, card.iconId);
            }
        }
        else
        {
            Write(box.m_crewTitle, "");
            Write(box.m_crewName, "");
            if (box.m_crewFace is { } face)
            {
                face.SpritePath = m_defaultCrewImage;
            }
        }

        box.m_crewFace?.SceneObject.SetActive(true);

        // The crew's own messages carry no card: an empty name plate would read as a blank bar.
        box.m_nameShadow?.SceneObject.SetActive(message.item is not null);
        box.m_tutoIcon?.SceneObject.SetActive(false);
        Show(box, message.messageText, message.item is null ? 8f : message.time, message.item is null ? null : message.objectToHighlight);
    }

    private void ShowTip(TutoMessage tip)
    {
        var box = ClearOf(tip.driver switch
        {
            0 => m_messageLeft,
            1 => m_messageRight,
            _ => m_messageCenter,
        } ?? m_messageCenter, tip.objectToHighlight);
        if (box is null)
        {
            return;
        }

        Write(box.m_crewTitle, "");
        Write(box.m_crewName, "");
        box.m_crewFace?.SceneObject.SetActive(false);
        box.m_nameShadow?.SceneObject.SetActive(false);
        if (box.m_tutoIcon is { } icon)
        {
            icon.SceneObject.SetActive(true);
            icon.SpritePath = tip.icon;
        }

        Show(box, tip.messageText, tip.time, tip.objectToHighlight);
    }

    private void Show(RaceMessage box, string text, float time, SceneObject? highlight)
    {
        Current = box;
        box.Open();
        StopTyping();
        Typing = new TypedText(text);
        if (box.m_crewMessageText is { } label)
        {
            label.Text = Typing.Hidden;
            m_typing = StartRoutine(Type(label, Typing));
        }

        m_crewMessageTimer = time;
        // The element an earlier message lit outlasts that message; it goes back as the next one shows.
        if (m_lit)
        {
            StopHighlight();
        }

        if (highlight is not null && Highlight is { } overlay)
        {
            m_lit = true;
            overlay.Open();
            overlay.HideRect(0f, 0f, 0f, 1f);
            overlay.HighlightElement(highlight, true, true, false, false, 5f);
            CancelInvoke(nameof(StopHighlight));
            Invoke(nameof(StopHighlight), HighlightTime);
        }
    }

    // The characters keep to their pause in real time: waiting a frame for each one, a slow frame
    // rate typed so slowly that the box's time ran out in mid-word. A long frame types the
    // characters it owes at once.
    private static System.Collections.IEnumerator Type(Label label, TypedText typing)
    {
        yield return new WaitForSecondsRealtime(TypingDelay);
        var start = Time.RealtimeSinceStartupAsDouble;
        var shown = 0;
        while (!typing.Done)
        {
            yield return new WaitForSecondsRealtime(CharacterPause);
            var due = Math.Max((int)((Time.RealtimeSinceStartupAsDouble - start) / CharacterPause), shown + 1);
            var text = label.Text;
            for (; shown < due && !typing.Done; shown++)
            {
                text = typing.Step();
            }

            label.Text = text;
        }
    }

    private void StopTyping()
    {
        if (m_typing is not null)
        {
            StopRoutine(m_typing);
            m_typing = null;
        }
    }

    private static void Write(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private RaceMessage?[] Boxes() => [m_messageLeft, m_messageCenter, m_messageRight];

    // The lit element is drawn above the boxes: a tip whose box it would cover (the fast-forward
    // button beside the bottom band) is shown in the first box it leaves clear.
    private RaceMessage? ClearOf(RaceMessage? box, SceneObject? highlight)
    {
        if (box is null || highlight?.GetComponent<RectTransform>() is not { } lit)
        {
            return box;
        }

        var area = lit.ScreenRect;
        if (!Covers(box, area))
        {
            return box;
        }

        foreach (var other in Boxes())
        {
            if (other is not null && !Covers(other, area))
            {
                return other;
            }
        }

        return box;
    }

    private static bool Covers(RaceMessage box, Rect area) => box.SceneObject.GetComponent<RectTransform>() is { } rect && rect.ScreenRect.Overlaps(area);
}
