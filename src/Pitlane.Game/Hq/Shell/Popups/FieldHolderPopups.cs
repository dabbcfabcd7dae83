using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The race pass's tier skip: the current and the target tier, filled by the race pass.</summary>
public sealed class RacePassTierSkipPopupInfo : PopupInfo
{
    public const string TemplateName = "RacePassTierSkip";

    public Image? CurrentMedal;
    public Image? NextMedal;
    public Label? CurrentLevel;
    public Label? NextLevel;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<RacePassTierSkipPopupInfo>(holder, "Shell.TierSkipTitle", null, "Generic.Ok", new Vector2(960f, 720f));
        (popup.CurrentMedal, popup.CurrentLevel) = Medal(holder, "Current", -180f);
        (popup.NextMedal, popup.NextLevel) = Medal(holder, "Next", 180f);
        var arrow = UiFactory.Image(holder, "Arrow", Palette.TextMuted, "UI/Arrow");
        arrow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        return popup;
    }

    private static (Image, Label) Medal(RectTransform holder, string name, float x)
    {
        var medal = UiFactory.Image(holder, name + " Medal", Palette.Cups, "UI/Circle");
        medal.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -180f), new Vector2(160f, 160f), new Vector2(0.5f, 1f));
        var level = UiFactory.Label(medal, name + " Level", string.Empty, 56f, Palette.TextDark, Engine.Text.TextAlignment.MiddleCenter);
        level.Bold = true;
        level.RectTransform.Stretch();
        return (medal, level);
    }
}

/// <summary>An instant car order: the car's badge and how many blueprints are held of how many needed.</summary>
public sealed class CarInstantPurchasePopupInfo : PopupInfo
{
    public const string TemplateName = "CarInstantPurchase";

    public Image? CarLogo;
    public Image? Blueprints;
    public Label? Count;
    public Label? Max;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<CarInstantPurchasePopupInfo>(holder, "Shell.InstantCarTitle", null, "Generic.Ok", new Vector2(960f, 760f), "Placeholders/Car");
        popup.CarLogo = popup.MainImage;
        // The car's picture fills the room between the title and the blueprint count.
        popup.MainImage!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(600f, 240f), new Vector2(0.5f, 1f));
        // The count held and the count needed read as one figure, "7/10", beside the blueprint icon.
        popup.Blueprints = UiFactory.Image(holder, "Blueprints", Color.White, "Text/CARDCOUNT");
        popup.Blueprints.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-110f, -366f), new Vector2(64f, 64f), new Vector2(0.5f, 1f));
        popup.Count = HalfLine(holder, "Count", Palette.RarityBlueprint, TextAlignment.MiddleRight, new Vector2(1f, 1f));
        popup.Max = HalfLine(holder, "Max", Palette.TextMuted, TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        popup.MainText!.RectTransform.Stretch(56f, 190f, 56f, 480f);
        return popup;
    }

    // One side of the figure, meeting the other at the popup's middle, both on one line of one size.
    private static Label HalfLine(RectTransform holder, string name, Color color, TextAlignment alignment, Vector2 pivot)
    {
        const float size = 44f;
        var label = PopupLayout.Line(holder, name, -360f, size, color);
        label.Alignment = alignment;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(100f, size * 1.6f), pivot);
        return label;
    }
}

/// <summary>The rating request, with a second button for reporting a problem.</summary>
public sealed class RateUsPopupInfo : PopupInfo
{
    public const string TemplateName = "RateUs";

    public Button? ReportIssuesButton;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<RateUsPopupInfo>(holder, "Shell.RateTitle", "Shell.RateText", "Shell.Rate", new Vector2(960f, 760f), "Icons/Tab/Leaderboard");
        popup.ConfirmButton!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 176f);
        var report = ShellUi.Pill(holder, "Report", "Shell.ReportIssue", Palette.Secondary, 34f);
        report.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(460f, 104f), new Vector2(0.5f, 0f));
        report.OnClick.AddListener(popup.ExitPopup);
        popup.ReportIssuesButton = report;
        popup.MainText!.RectTransform.Stretch(56f, 320f, 56f, 310f);
        return popup;
    }
}
