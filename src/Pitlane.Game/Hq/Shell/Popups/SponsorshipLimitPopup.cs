using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The sponsor-cash limit: how much cash sponsors still pay in this window.</summary>
public sealed class SponsorshipLimitPopup : PopupInfo
{
    public const string TemplateName = "SponsorshipLimitPopup";

    public Label? gaugeAmount;

    public void SetGaugeAmountText(string amount)
    {
        if (gaugeAmount is { } label)
        {
            label.Text = amount + " <sprite name=\"CASH\">";
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        // Read top to bottom: why no more sponsor cash comes, the gauge at its cap, when it
        // refills by itself, and the credits that refill it now.
        const float height = 640f;
        var popup = PopupLayout.Standard<SponsorshipLimitPopup>(holder, "Shell.SponsorLimitTitle", "Shell.SponsorLimitText", "Generic.Ok", new Vector2(960f, height));
        popup.MainText!.RectTransform.Stretch(56f, height - 250f, 56f, 140f);
        popup.gaugeAmount = PopupLayout.Line(holder, "Gauge Amount", -262f, 48f, Palette.Cash);
        popup.TimedOfferText = PopupLayout.Line(holder, "Timed Offer", -350f, 36f, Palette.Text);
        return popup;
    }
}
