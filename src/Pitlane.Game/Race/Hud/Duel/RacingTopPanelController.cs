using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.Hud.Duel;

/// <summary>
/// The duel part of the top banner: the circuit's flag and name, the player and the rival with
/// their pictures, names and flags and a marker on the team ahead, or a daily race's objective
/// instead; it also shows the lap counter only while the race itself runs.
/// </summary>
public sealed class RacingTopPanelController : Component, IRacingTopPanel
{
    public const string LeaderPlayerAnim = "LeaderPlayerAnim";
    public const string LeaderRivalAnim = "LeaderRivalAnim";

    /// <summary>The tutorial state after which daily races show their objective.</summary>
    public const int DailyAfterState = 67;

    /// <summary>A team without a picture: the disc in its colour with its initials, as the headquarters shows it.</summary>
    public const string DefaultAvatar = Hq.Social.TeamAvatar.DiscSprite;

    public Image? m_raceFlag;
    public Label? m_nameRace;
    public Image? m_raceFlagTop;
    public Label? m_nameRaceTop;
    public Image? m_playerAvatar;
    public Image? m_playerFlag;
    public Label? m_playerName;
    public SceneObject? m_playerAhead;
    public Image? m_rivalAvatar;
    public Image? m_rivalFlag;
    public Label? m_rivalName;
    public SceneObject? m_rivalAhead;
    public List<SceneObject> m_lapParent = [];
    public List<SceneObject> m_versusObjects = [];
    public List<SceneObject> m_dailyObjects = [];
    public Label? m_objective;

    /// <summary>The rival's half and the "VS" between the halves, put away when the race has no rival.</summary>
    public List<SceneObject> m_rivalObjects = [];

    /// <summary>The strip's width with both halves, and with the player's half alone (0 keeps the strip as it is).</summary>
    public float m_duelWidth;
    public float m_soloWidth;

    /// <summary>The rival's picture in the tutorial races, by tutorial step.</summary>
    public List<string> tutoPicturesDb = [DefaultAvatar];

    public Animator? leaderAnimation;
    public bool isDaily;
    public bool? playerWasLeader;
    public RacingState lastFrameState = RacingState.NONE;

    /// <summary>The race shown; set when the canvas is attached to the race.</summary>
    public RaceModel? RaceModel { get; set; }

    public PlayerModel? PlayerModel { get; set; }

    /// <summary>The flag code the player chose.</summary>
    public Func<string?> PlayerFlag { get; set; } = () => Player.UserService.Instance.User?.selectedFlag;

    public Func<RacingState> FlowState { get; set; } = () => RacingState.NONE;

    /// <summary>The circuit raced on when the race's services cannot look it up.</summary>
    public Func<CircuitVO?> FallbackCircuit { get; set; } = () => null;

    public Func<string, string, string> Text { get; set; } = GameTexts.Get;

    /// <summary>The player's own profile picture, when it has one.</summary>
    public Func<Sprite?> PlayerPicture { get; set; } = () => Player.UserService.Instance.profilePicture;

    /// <summary>The rival's downloaded profile picture, when it has one.</summary>
    public Func<Sprite?> RivalPicture { get; set; } = () => Player.UserService.Instance.opponentProfilePicture;

    /// <summary>The last leader clip asked for, for tests and pictures.</summary>
    public string? LastQueuedClip { get; private set; }

    public void InitRacingTopPanel()
    {
        if (RaceModel is not { } model)
        {
            return;
        }

        var services = model.Services;
        if ((services.Circuit(model.CircuitId) ?? FallbackCircuit()) is { } circuit)
        {
            var flag = "Map/Flags/" + circuit.Location + "_flag";
            SetSprite(m_raceFlag, flag);
            SetSprite(m_raceFlagTop, flag);
            SetText(m_nameRace, circuit.Location ?? "");
            SetText(m_nameRaceTop, circuit.Location ?? "");
        }

        ShowAvatar(m_playerAvatar, PlayerModel?.Name, DefaultAvatar, PlayerPicture());
        SetText(m_playerName, PlayerModel?.Name ?? "");
        var own = PlayerModel?.Id is { } id && model.Participants.TryGetValue(id, out var me) ? me.Flag : null;
        SetSprite(m_playerFlag, "Map/Flags/" + (PlayerFlag() is { Length: > 0 } chosen ? chosen : own ?? "GB") + "_flag");
        if (services.TutorialState() > DailyAfterState && services.LastRaceMode is RaceMode.DailyFeatured or RaceMode.DailyNormal)
        {
            isDaily = true;
            SetActive(m_versusObjects, false);
            SetActive(m_dailyObjects, true);
            if (services.DailyRace() is { } daily)
            {
                var format = Text("TimedRace.Objective_" + daily.winCon, "");
                SetText(m_objective, string.Format(CultureInfo.CurrentCulture, format, daily.winDetail));
            }

            return;
        }

        isDaily = false;
        SetActive(m_versusObjects, true);
        SetActive(m_dailyObjects, false);
        var step = PlayerModel?.TutoStep ?? -1;
        var rival = PlayerModel?.OpponentId is { } rivalId ? model.Participants.GetValueOrDefault(rivalId) : null;
        var tutorial = step >= 0 && step < tutoPicturesDb.Count;
        ShowAvatar(m_rivalAvatar, rival?.Name, tutorial ? tutoPicturesDb[step] : DefaultAvatar, tutorial ? null : RivalPicture());
        var hasRival = rival is not null;
        if (rival is not null)
        {
            SetText(m_rivalName, rival.Name);
            SetSprite(m_rivalFlag, "Map/Flags/" + rival.Flag + "_flag");
        }

        // Free practice, or a race against computer teams alone: an empty rival's half (no name,
        // the default flag, the leader marker on nobody) read as a missing opponent.
        SetActive(m_rivalObjects, hasRival);
        if (m_soloWidth > 0f && SceneObject.GetComponent<RectTransform>() is { } strip)
        {
            strip.SizeDelta = strip.SizeDelta with { X = hasRival ? m_duelWidth : m_soloWidth };
        }
    }

    public void SetLeader(bool isPlayer)
    {
        if (isDaily)
        {
            return;
        }

        if (playerWasLeader is not { } was)
        {
            m_playerAhead?.SetActive(isPlayer);
            m_rivalAhead?.SetActive(!isPlayer);
        }
        else if (was != isPlayer)
        {
            LastQueuedClip = isPlayer ? LeaderPlayerAnim : LeaderRivalAnim;
            leaderAnimation?.Machine.Queue(LastQueuedClip);
        }

        playerWasLeader = isPlayer;
    }

    protected override void Update()
    {
        var state = FlowState();
        if (state == RacingState.NONE || state == lastFrameState)
        {
            return;
        }

        lastFrameState = state;
        SetActive(m_lapParent, state == RacingState.RACE);
    }

    /// <summary>The two leader clips on the banner's animator: the marker moves to the team now ahead.</summary>
    public static void AddLeaderClips(Animator animator, SceneObject playerAhead, SceneObject rivalAhead)
    {
        animator.UnscaledTime = true;
        animator.Machine
            .AddState(LeaderClip(LeaderPlayerAnim, playerAhead, rivalAhead))
            .AddState(LeaderClip(LeaderRivalAnim, rivalAhead, playerAhead));
    }

    private static AnimationClip LeaderClip(string name, SceneObject ahead, SceneObject behind)
    {
        const float length = 0.45f;
        return new AnimationClip(name, length, () =>
            {
                ahead.SetActive(true);
                behind.SetActive(false);
                return Engine.Tweening.Tweens.To(() => ahead.Transform.LocalScale.X, s => ahead.Transform.LocalScale = new System.Numerics.Vector3(s), 1f, length)
                    .From(0.2f).SetEase(Engine.Tweening.Ease.OutBack);
            });
    }

    private static void SetActive(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects)
        {
            o.SetActive(active);
        }
    }

    // The team's name goes on the disc before any picture, so a team without one still reads as itself.
    private static void ShowAvatar(Image? image, string? team, string path, Sprite? picture)
    {
        if (image is null)
        {
            return;
        }

        image.SpritePath = path;
        if (picture is not null)
        {
            image.Sprite = picture;
        }

        image.GetComponent<Hq.Social.TeamAvatar>()?.SetTeam(team);
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            image.SpritePath = path;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
