/*
 * Assembles the curtain in code and hands its parts to the public fields of a Transition, which
 * drives them from then on. RegisterTemplate puts Build behind Transition.TemplatePath, the path
 * GetOrCreateInstance instantiates; when that yields no Transition, the same method calls Build
 * directly on a new holder.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Foundation;

/// <summary>Builds the curtain's canvas: background, tip panel, progress bar, first-launch text and the player id.</summary>
public static class CurtainBuilder
{
    /// <summary>Draws over every screen of the game.</summary>
    public const int SortOrder = 1000;

    /// <summary>Registers the curtain as the template the loader instantiates.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(Transition.TemplatePath, Build);

    public static void Build(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        holder.Name = "Transition";
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        holder.AddComponent<RectTransform>();
        var group = holder.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        // Added after the rect and the group because Transition.Awake looks both up and takes its
        // target opacity from the group: 0 here, so a new curtain starts open.
        var curtain = holder.AddComponent<Transition>();
        curtain.canvasGroup = group;
        // A starting colour only: each closing sets it again, by whether the IntroShown setting
        // exists.
        var background = UiFactory.Image(canvas, "Background", curtain.standardBackground);
        background.RectTransform.Stretch();
        curtain.background = background;
        curtain.Curtain = background.RectTransform;

        var title = UiFactory.Label(canvas, "Title", "PITLANE", 110f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 160f));

        var tips = UiFactory.Panel(canvas, "Tips Panel", Palette.Panel);
        tips.RectTransform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(960f, 360f));
        curtain.m_tipsPanel = tips.SceneObject;
        curtain.m_tipsTitle = UiFactory.Label(tips, "Tip Title", string.Empty, 46f, Palette.Warning, TextAlignment.MiddleCenter);
        curtain.m_tipsTitle.Bold = true;
        curtain.m_tipsTitle.RectTransform.Stretch(30f, 240f, 30f, 20f);
        curtain.m_tipsText = UiFactory.Label(tips, "Tip Text", string.Empty, 36f, Palette.Text, TextAlignment.UpperCenter);
        curtain.m_tipsText.RectTransform.Stretch(40f, 20f, 40f, 130f);

        // Shares its anchor with the tips panel; a closing curtain shows one and hides the other.
        // The wording is looked up once, at build time.
        var firstLaunch = UiFactory.Label(canvas, "Initial Loading Text", BackendEnvironmentText("Loading.FirstLaunch", "Preparing your team…"), 40f, Palette.TextMuted, TextAlignment.MiddleCenter);
        firstLaunch.RectTransform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(960f, 120f));
        curtain.initialLoadingText = firstLaunch.SceneObject;

        var track = UiFactory.Image(canvas, "Progress Track", Palette.PanelLight);
        track.RectTransform.Place(new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(900f, 36f));
        var bar = UiFactory.Image(track, "Progress", Palette.Accent);
        bar.RectTransform.Stretch();
        // The fill shows the fraction Transition.SetProgress clamps to 0..1. With three listed
        // scenes, one loaded and the next half done, that is (0.5 + 1) / 3 = 0.5.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        curtain.loadingProgress = bar;

        // Starts empty because Transition.Update writes the player id only while this text is
        // empty.
        var id = UiFactory.Label(canvas, "Backend Id", string.Empty, 28f, Palette.TextMuted, TextAlignment.MiddleCenter);
        id.RectTransform.Place(new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(900f, 60f));
        // The id is shown character for character, not read as markup.
        id.RichText = false;
        curtain.m_backendID = id;
    }

    private static string BackendEnvironmentText(string key, string fallback) => GameTexts.Get(key, fallback);
}
