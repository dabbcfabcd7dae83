using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Garage;

/// <summary>A plain stat line of the workshop: the stat's name, a bar and the value as a number.</summary>
public sealed class SimpleStatController : Component
{
    public Image? m_fillBar;
    public Label? m_statName;
    public Label? m_statValue;

    /// <summary>The value that fills the bar.</summary>
    public float barScale = 100f;

    public void SetStat(string name, float value, float maxValue)
    {
        if (m_statName is { } label)
        {
            label.Text = Localiser.Current.Get("ItemStat." + name.ToUpperInvariant());
        }

        if (m_statValue is { } text)
        {
            text.Text = MathF.Floor(value).ToString(CultureInfo.InvariantCulture);
        }

        if (m_fillBar is { } bar)
        {
            bar.FillAmount = barScale > 0f ? Math.Clamp(value / barScale, 0f, 1f) : 0f;
        }
    }

    public void SetColor(Color color)
    {
        if (m_fillBar is { } bar)
        {
            bar.Color = color;
        }
    }
}
