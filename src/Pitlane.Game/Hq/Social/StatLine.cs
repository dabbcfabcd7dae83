/*
 * Shows one figure for two teams side by side and highlights the larger. SetLeftScore and
 * SetRightScore may come in either order: each stores its value, writes it and calls Compare,
 * which waits until both are there. Enabling the line resets it to dashes, so scores have to be
 * set after it is shown. TakeDefaults remembers the plain colours once, and ResetLine paints both
 * sides with them.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Social;

/// <summary>One compared figure: the player's value left, the other team's right, the better side highlighted once both are known.</summary>
public sealed class StatLine : Component
{
    public Label? leftLabel;
    public Label? leftText;
    public Image? leftBackground;
    public Label? rightLabel;
    public Label? rightText;
    public Image? rightBackground;
    public Color highlightColor = Palette.Text;
    // Yellow on the blue highlight hardly read (about 1.9 to 1); the label turns white as its value does.
    public Color secondaryHighlightColor = Palette.Text;
    public Color backgroundHighlightColor = Palette.Secondary;

    /// <summary>The composite format the values are written with.</summary>
    public string formatter = "{0}";

    /// <summary>
    /// Fallbacks for when TakeDefaults runs before the widgets are assigned. They equal the colours
    /// Build gives both sides, so such a line still resets to its normal look.
    /// </summary>
    private Color m_textColor = Palette.TextMuted;
    private Color m_labelColor = Palette.TextMuted;
    private Color m_backgroundColor = Palette.PanelLight;
    private bool m_defaultsTaken;
    /// <summary>
    /// Null means not given yet, so a score of 0 is a real value and is compared.
    /// </summary>
    private float? _leftValue;
    private float? _rightValue;

    public float? LeftValue => _leftValue;

    public float? RightValue => _rightValue;

    /// <summary>-1 when the left side is highlighted, 1 the right, 0 neither.</summary>
    public int Highlighted { get; private set; }

    public void SetLeftScore(float value)
    {
        _leftValue = value;
        Write(leftText, value);
        Compare();
    }

    public void SetRightScore(float value)
    {
        _rightValue = value;
        Write(rightText, value);
        Compare();
    }

    /// <summary>Both sides back to "-", their default colours, no values.</summary>
    public void ResetLine()
    {
        // Needed before painting: once a highlight is on, the widgets no longer carry the colours
        // that should be remembered.
        TakeDefaults();
        _leftValue = null;
        _rightValue = null;
        Highlighted = 0;
        foreach (var (text, label, back) in new[] { (leftText, leftLabel, leftBackground), (rightText, rightLabel, rightBackground) })
        {
            Paint(text, label, back, m_textColor, m_labelColor, m_backgroundColor);
            if (text is not null)
            {
                text.Text = "-";
            }
        }
    }

    protected override void Awake() => TakeDefaults();

    protected override void OnEnable() => ResetLine();

    /// <summary>
    /// Reads the left side only, and ResetLine gives its colours to both sides, so the two should
    /// start out alike. The flag stops a later call from saving highlight colours as defaults.
    /// </summary>
    private void TakeDefaults()
    {
        if (m_defaultsTaken)
        {
            return;
        }

        m_defaultsTaken = true;
        m_textColor = leftText?.Color ?? m_textColor;
        m_labelColor = leftLabel?.Color ?? m_labelColor;
        m_backgroundColor = leftBackground?.Color ?? m_backgroundColor;
    }

    private void Write(Label? text, float value)
    {
        if (text is not null)
        {
            // The player's culture decides the separators: with "{0:0.0}", 12.5 reads "12.5" in
            // English and "12,5" in French. A malformed format throws here, when a score is set,
            // not in Build.
            text.Text = string.Format(Engine.Localisation.Localiser.Current.Culture, formatter, value);
        }
    }

    // A highlight stays until the line is shown again.
    private void Compare()
    {
        if (_leftValue is not float left || _rightValue is not float right)
        {
            return;
        }

        // The larger value wins: left 5 and right 3 give -2, so the left side is painted and
        // Highlighted becomes -1. Equal values paint nothing and leave Highlighted as it was, 0
        // after a reset.
        var difference = right - left;
        if (difference < 0f)
        {
            Highlighted = -1;
            Paint(leftText, leftLabel, leftBackground, highlightColor, secondaryHighlightColor, backgroundHighlightColor);
        }
        else if (difference > 0f)
        {
            Highlighted = 1;
            Paint(rightText, rightLabel, rightBackground, highlightColor, secondaryHighlightColor, backgroundHighlightColor);
        }
    }

    private static void Paint(Label? text, Label? label, Image? back, Color textColor, Color labelColor, Color backColor)
    {
        if (text is not null)
        {
            text.Color = textColor;
        }

        if (label is not null)
        {
            label.Color = labelColor;
        }

        if (back is not null)
        {
            back.Color = backColor;
        }
    }

    /// <summary>A line of the comparison: value, label, label, value across <paramref name="parent"/>.</summary>
    public static StatLine Build(Component parent, string name, string labelKey, string format = "{0}")
    {
        var row = UiFactory.Element(parent, name);
        var line = row.SceneObject.AddComponent<StatLine>();
        line.formatter = format;
        (Image Back, Label Label, Label Value) Side(string side, float anchor)
        {
            var back = UiFactory.Panel(row, side + " Background", Palette.PanelLight);
            back.RaycastTarget = false;
            back.RectTransform.Place(new System.Numerics.Vector2(anchor, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500f, 88f), new System.Numerics.Vector2(anchor, 0.5f));
            var label = Shell.ShellUi.Text(back, side + " Label", labelKey, 26f, Palette.TextMuted, anchor == 0f ? Engine.Text.TextAlignment.MiddleLeft : Engine.Text.TextAlignment.MiddleRight);
            label.RectTransform.Stretch(24f, 0f, 24f, 0f);
            var value = UiFactory.Label(back, side + " Value", "-", 40f, Palette.TextMuted, anchor == 0f ? Engine.Text.TextAlignment.MiddleRight : Engine.Text.TextAlignment.MiddleLeft);
            value.Bold = true;
            value.Wrap = false;
            value.RectTransform.Stretch(24f, 0f, 24f, 0f);
            return (back, label, value);
        }

        (line.leftBackground, line.leftLabel, line.leftText) = Side("Left", 0f);
        (line.rightBackground, line.rightLabel, line.rightText) = Side("Right", 1f);
        // Has no effect if Awake already took the defaults while the component was being added;
        // the fallback colours then stay in use.
        line.TakeDefaults();
        return line;
    }

}
