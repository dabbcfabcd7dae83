using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Developer bench of the onboarding over a stored player's headquarters, a short script on
/// real time: the workshop tab lifted in its blinking light with a bubble above it, the level
/// gauge lifted and filling from the start of the player's level to the player's experience,
/// then the host's big speech.
/// </summary>
public sealed class OnboardingBench : Component
{
    public const string SceneName = "OnboardingBench";
    public const string OpenValue = "onboarding";

    /// <summary>Seconds of the script: the gauge fills, then the host speaks.</summary>
    public const float GaugeAt = 1.5f;
    public const float SpeechAt = 5f;

    /// <summary>The bench writes faster than the tutorial, so its first second shows a bubble half written.</summary>
    public const float BenchPause = 0.003f;

    private float m_time;
    private int m_step;

    protected override void Update()
    {
        if (UIService.Instance is not { } ui || TopPanelController.Instance is not { } bar)
        {
            return;
        }

        m_time += Time.UnscaledDeltaTime;
        // The day's calendar would cover the headquarters the script points at.
        if (m_step < 3 && PopupController.Instance is { IsShown: true } popups)
        {
            popups.ClosePopup();
        }

        switch (m_step)
        {
            case 0:
                Log.Info("Onboarding bench starts at frame " + Time.FrameCount);
                m_step = 1;
                Begin(ui, bar);
                break;
            case 1 when m_time >= GaugeAt && bar.xpGaugeController is { } gauge:
                if (PlayersFill() is var (curve, from, to))
                {
                    gauge.SetThresholds(curve);
                    gauge.StartAnim(from, to, (int)ResourceKind.XP, 1);
                }

                m_step = 2;
                break;
            case 2 when m_time >= SpeechAt:
                ui.OnboardingController.StopHighLightingElement();
                ui.OnboardingController.SetBigText(Localiser.Current.Get("Onboarding.Bench_Speech"), true, null);
                m_step = 3;
                break;
        }
    }

    private void Begin(UIService ui, TopPanelController bar)
    {
        var overlay = ui.OnboardingController;
        overlay.Open();
        if (DevTools.FixtureScene.GetString("show") == "cards")
        {
            ShowCards(overlay);
            m_step = 3;
            return;
        }

        if (Objects.FindByName("Workshop")?.GetComponent<RectTransform>() is { } tab)
        {
            // The tab has no background of its own: its light is the outline frame.
            overlay.HighlightElement(tab, true, true, true, false, 14f);
            overlay.SetText(Localiser.Current.Get("Onboarding.Bench_Tab"), false, tab, BubbleAlignment.TOP, null, true, BenchPause, 0);
        }

        if (bar.xpGaugeController is { } gauge)
        {
            if (PlayersFill() is var (curve, from, _))
            {
                gauge.SetThresholds(curve);
                gauge.FillBarWithoutAnimation(from);
            }

            overlay.HighlightElement(gauge.SceneObject.GetComponent<RectTransform>()!, false, false, false, false, 0f);
        }

        overlay.BlockRaycast(true);
    }

    private static (int[] Curve, float From, float To)? PlayersFill() =>
        GaugeFill(TopPanelController.LevelThresholds, Player.UserService.Instance.User?.xp ?? 0);

    /// <summary>
    /// The gauge's fill on the level curve the header shows: from the start of the player's level
    /// to the player's experience, so the header's level and the gauge tell the same story (a
    /// made-up curve of its own read 300/450 beside LEVEL 7). Nothing without a curve.
    /// </summary>
    public static (int[] Curve, float From, float To)? GaugeFill(IReadOnlyList<int> curve, int xp)
    {
        if (curve.Count < 2)
        {
            return null;
        }

        var to = Math.Max(xp, curve[0]);
        var from = curve.Where(t => t <= to).DefaultIfEmpty(curve[0]).Max();
        return ([.. curve], from, to);
    }

    /// <summary>The shell's card widgets: two plain card faces of the team's cards, the card gliding to a lifted tab, the tap hint, a marked race button.</summary>
    private static void ShowCards(OnboardingHighlight overlay)
    {
        var root = overlay.SceneObject.GetComponent<RectTransform>()!;
        var users = Player.UserService.Instance;
        var cards = users.GetEquippedItems().Take(2).ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            var face = SimpleCardCanvasController.Build(root, new System.Numerics.Vector2(380f, 540f));
            face.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(i == 0 ? -210f : 210f, 520f);
            var widget = face.SceneObject.AddComponent<Buildings.ItemController>();
            widget.item = cards[i];
            face.GenerateInformation(new Foundation.OnCardClicked(widget, false));
        }

        if (Objects.FindByName("Facilities")?.GetComponent<RectTransform>() is { } tab)
        {
            overlay.HighlightElement(tab, true, true, false, false, 14f);
            overlay.ShowAnimEquipCarPart(tab);
        }

        // The race button lifted with a call-to-action marker shaped by its own pill.
        if (Objects.FindByName("Play") is { } play)
        {
            overlay.HighlightElement(play.GetComponent<RectTransform>()!, false, false, false, false, 0f);
            CallToActionManager.Instance.CreateNew(play);
        }

        overlay.ShowAnimClick();
        if (overlay.m_animClick?.GetComponent<RectTransform>() is { } click)
        {
            click.AnchoredPosition = new System.Numerics.Vector2(0f, -260f);
        }
    }
}
