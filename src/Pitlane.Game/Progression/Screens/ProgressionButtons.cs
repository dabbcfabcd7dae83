/*
 * Puts two buttons on the headquarters screen and keeps their badges and glows in step with
 * QuestsService and RacePassService. Build makes the column and wires the clicks to Open, which
 * needs the templates from RegisterScreens to be known to the popup host. Update then does the
 * rest by polling: it hides the column until the tutorial is done, asks the services for data that
 * has not arrived, and compares the current figures with the last ones shown before writing a
 * text. Nothing here subscribes to the services' Changed events.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Screens;

/// <summary>
/// The headquarters' challenges and race pass buttons: each opens its screen, counts what waits
/// to be claimed and glows while something does. Shown once the tutorial is done.
/// </summary>
public sealed class ProgressionButtons : Component
{
    public Button? Quests;
    public Button? RacePass;
    public Label? QuestCount;
    public Label? PassProgress;
    public Image? QuestGlow;
    public Image? PassGlow;
    public RectTransform? Column;
    private float m_time;
    /// <summary>
    /// Seconds left until the next ask. It starts at zero and runs down while the player is still
    /// loading, so the first ask goes out in the first frame after loading has finished.
    /// </summary>
    private float m_ask;
    private int m_shownQuests = -1;
    /// <summary>
    /// Starts at -2 because -1 already stands for a pass that has not loaded; the first comparison
    /// in Update therefore differs and writes the text.
    /// </summary>
    private int m_shownPoints = -2;
    private Localiser? m_shownIn;

    /// <summary>Seconds between two asks while the quests or the pass have not arrived.</summary>
    public const float AskAgain = 3f;

    /// <summary>The popups of these screens, registered with the popup host.</summary>
    public static void RegisterScreens()
    {
        PopupController.RegisterTemplate(QuestsPopup.TemplateName, QuestsPopup.Build);
        PopupController.RegisterTemplate(RacePassPopup.TemplateName, RacePassPopup.Build);
    }

    public static ProgressionButtons Build(RectTransform home)
    {
        // The component sits on the home object, not on the column, because Update switches the
        // column off and has to keep running to switch it on again.
        var buttons = home.SceneObject.AddComponent<ProgressionButtons>();
        var column = UiFactory.Element(home, "Progression Buttons");
        column.Place(new Vector2(0f, 0f), new Vector2(28f, 240f), new Vector2(300f, 250f), new Vector2(0f, 0f));
        buttons.Column = column;
        (buttons.Quests, buttons.QuestCount, buttons.QuestGlow) = Button(column, "Quests", "Quests.Button", 0f, () => Open(QuestsPopup.TemplateName));
        (buttons.RacePass, buttons.PassProgress, buttons.PassGlow) = Button(column, "Race Pass", "RacePass.Button", -130f, () => Open(RacePassPopup.TemplateName));
        return buttons;
    }

    private static (Button, Label, Image) Button(RectTransform column, string name, string key, float y, Action open)
    {
        var glow = UiFactory.Image(column, name + " Glow", Palette.Warning, "UI/Pill", ImageType.Sliced);
        glow.RaycastTarget = false;
        // The glow is the button's 300 by 116 grown by 8 on every side, which gives 316 by 132 and
        // the offset of -8 and +8.
        glow.RectTransform.Place(ShellUi.TopLeft, new Vector2(-8f, y + 8f), new Vector2(316f, 132f));
        var button = ShellUi.Pill(column, name, key, Palette.Panel, 30f);
        button.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(0f, y), new Vector2(300f, 116f));
        // Fetched before the badge is added, while the caption is the label to be found;
        // afterwards the button holds two.
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        label.RectTransform.Stretch(16f, 44f, 16f, 6f);
        var badge = UiFactory.Label(button, "Badge", string.Empty, 28f, Palette.Warning, TextAlignment.MiddleCenter);
        badge.Bold = true;
        badge.Wrap = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(280f, 40f), new Vector2(0.5f, 0f));
        button.OnClick.AddListener(open);
        return (button, badge, glow);
    }

    private static void Open(string template)
    {
        SoundManager.Instance.PlaySoundOK();
        PopupController.Ensure().OpenPanel(template, false, true, true);
    }

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        // With no user the comparison is null against DONE, which is false, so the column stays
        // hidden and nothing is asked.
        var done = UserService.Instance.User?.tutoState == (int)TutorialState.DONE;
        Column?.SceneObject.SetActive(done);
        if (!done)
        {
            return;
        }

        // Asked once the player is loaded, and again every few seconds until both have answered.
        m_ask -= Time.DeltaTime;
        if (m_ask <= 0f && Pitlane.Game.Backend.LoadingService.Instance.FinishedLoading)
        {
            m_ask = AskAgain;
            if (!QuestsService.Instance.Loaded)
            {
                QuestsService.Instance.Load();
            }

            // A failed pass load sets LoadError and schedules its own retry, so asking here as
            // well would start a second chain of retries. The quests' load only logs its failure,
            // and this timer is what repeats it.
            if (!RacePassService.Instance.alreadyLoaded && RacePassService.Instance.LoadError is null)
            {
                RacePassService.Instance.Load();
            }

            RacePassService.Instance.ReloadIfSeasonOver(TimeService.Instance.GetTime());
        }

        var quests = 0;
        foreach (var quest in QuestsService.Instance.allQuestsWeighted)
        {
            if (quest.IsCollectable)
            {
                quests++;
            }
        }
        // The texts are written only when their figures change: a frame writes no string.
        var language = Localiser.Current;
        if (QuestCount is { } count && (quests != m_shownQuests || !ReferenceEquals(language, m_shownIn)))
        {
            m_shownQuests = quests;
            m_shownIn = language;
            count.Text = quests > 0 ? Localiser.Current.Get("Quests.ToClaim", quests.ToString(Localiser.Current.Culture)) : string.Empty;
        }

        var pass = RacePassService.Instance;
        // Points into the current tier: 250 race points at 120 a step show as 10/120. Before the
        // steps arrive it is -1, which leaves the text empty.
        var points = pass.alreadyLoaded ? RacePassService.TotalRacePoints % RacePassService.pointsToStep : -1;
        if (PassProgress is { } progress && points != m_shownPoints)
        {
            m_shownPoints = points;
            progress.Text = points >= 0
                ? points.ToString(Localiser.Current.Culture) + "/" + RacePassService.pointsToStep.ToString(Localiser.Current.Culture)
                : string.Empty;
        }

        // Swings between 0.3 and 1, about once every 1.6 seconds, and both glows share it so that
        // they pulse together.
        var pulse = 0.65f + 0.35f * MathF.Sin(m_time * 4f);
        Glow(QuestGlow, quests > 0, pulse);
        // IsCollectable gives null until the steps have loaded; comparing with true makes that
        // count as nothing to claim.
        Glow(PassGlow, pass.IsCollectable() == true, pulse);
    }

    private static void Glow(Image? glow, bool on, float alpha)
    {
        if (glow is null)
        {
            return;
        }

        glow.SceneObject.SetActive(on);
        glow.Color = Palette.Warning.WithAlpha(alpha);
    }
}
