/*
 * Presents a skill score as a number and as a ring. SetScore writes the rounded figure and fills
 * the ring by completed steps between m_minFill and m_maxFill. Build layers track, fill, hole and
 * value label, and stores the fill and label that SetScore updates.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Social;

/// <summary>A skill rating from 0 to 100, shown as 0.0 to 5.0 on a gauge that fills in whole steps.</summary>
public sealed class PlayerStatsGauge : Component
{
    public int score;
    public Image? m_gaugeFill;
    public Label? m_valueText;
    public float m_minFill;
    public float m_maxFill = 1f;
    public int m_incrementCount = 10;
    /// <summary>
    /// A stored copy of the step size. SetScore uses the IncrementValue property, so changing this
    /// field does not move the gauge.
    /// </summary>
    public float incrementValue;

    public void SetScore(int s)
    {
        score = s;
        if (m_valueText is not null)
        {
            // Decimal arithmetic keeps halves exact: 73 gives 3.65, which rounds away from zero to
            // 3.7.
            m_valueText.Text = Math.Round(s * 0.05m, 1, MidpointRounding.AwayFromZero).ToString("0.0", Engine.Localisation.Localiser.Current.Culture);
        }

        if (m_gaugeFill is not null)
        {
            // Integer division drops the unfinished step: with 10 steps, 73 gives 730 / 100 = 7, a
            // fill of 0.7 on the default range. The score must be 0 to 100, as nothing here limits
            // it.
            m_gaugeFill.FillAmount = m_minFill + (IncrementValue * (m_incrementCount * s / 100));
        }
    }

    /// <summary>The fill of one step.</summary>
    public float IncrementValue => m_incrementCount > 0 ? (m_maxFill - m_minFill) / m_incrementCount : 0f;

    protected override void Awake() => incrementValue = IncrementValue;

    public static PlayerStatsGauge Build(Component parent, string name, string labelKey)
    {
        var root = UiFactory.Element(parent, name);
        var gauge = root.SceneObject.AddComponent<PlayerStatsGauge>();
        var label = Shell.ShellUi.Text(root, "Label", labelKey, 28f, Palette.TextMuted, TextAlignment.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(320f, 50f), new Vector2(0.5f, 1f));
        var track = UiFactory.Image(root, "Track", Palette.PanelLight, "UI/Circle");
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(190f, 190f), new Vector2(0.5f, 1f));
        var fill = UiFactory.Image(track, "Fill", Palette.Cups, "UI/Circle");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        gauge.m_gaugeFill = fill;
        // A panel-coloured disc, inset by 26 units, covers the middle of the fill and leaves a
        // ring.
        var hole = UiFactory.Image(track, "Hole", Palette.Panel, "UI/Circle");
        hole.RectTransform.Stretch(26f, 26f, 26f, 26f);
        var value = UiFactory.Label(track, "Value", "-", 52f, Palette.Text, TextAlignment.MiddleCenter);
        value.Bold = true;
        value.RectTransform.Stretch();
        gauge.m_valueText = value;
        gauge.incrementValue = gauge.IncrementValue;
        return gauge;
    }
}
