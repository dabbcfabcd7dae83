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
        var popup = PopupLayout.Standard<SponsorshipLimitPopup>(holder, "Shell.SponsorLimitTitle", "Shell.SponsorLimitText", "Generic.Ok", new Vector2(960f, 720f));
        popup.gaugeAmount = PopupLayout.Line(holder, "Gauge Amount", -360f, 48f, Palette.Cash);
        popup.MainText!.RectTransform.Stretch(56f, 190f, 56f, 460f);
        return popup;
    }
}
