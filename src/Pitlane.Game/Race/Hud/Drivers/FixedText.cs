namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>
/// Numbers written into character buffers that a label shows in place, so a text rewritten every
/// step or frame is never formatted into a new string.
/// </summary>
public static class FixedText
{
    /// <summary>
    /// Writes the value rounded to the nearest hundredth as "0.00" (a point, at least one whole
    /// digit) from <paramref name="at"/>; returns the index after the last character written.
    /// Values below 0 are written as 0; a value too long for the buffer is cut at its end.
    /// </summary>
    public static int WriteHundredths(char[] buffer, int at, float value)
    {
        var hundredths = value <= 0f || float.IsNaN(value) ? 0L : (long)MathF.Round(value * 100f, MidpointRounding.AwayFromZero);
        var whole = hundredths / 100;
        var digits = 1;
        for (var rest = whole / 10; rest > 0; rest /= 10)
        {
            digits++;
        }

        var end = at + digits + 3;
        if (end > buffer.Length)
        {
            return at;
        }

        var p = at + digits - 1;
        var w = whole;
        do
        {
            buffer[p--] = (char)('0' + (w % 10));
            w /= 10;
        }
        while (w > 0);

        buffer[at + digits] = '.';
        buffer[at + digits + 1] = (char)('0' + (hundredths % 100 / 10));
        buffer[at + digits + 2] = (char)('0' + (hundredths % 10));
        return end;
    }

    /// <summary>Copies the text from <paramref name="at"/> as far as it fits; returns the index after it.</summary>
    public static int Write(char[] buffer, int at, string text)
    {
        var n = Math.Min(text.Length, buffer.Length - at);
        text.CopyTo(0, buffer, at, n);
        return at + n;
    }

    /// <summary>Blanks the rest of the buffer from <paramref name="at"/>.</summary>
    public static void Blank(char[] buffer, int at) => Array.Fill(buffer, ' ', at, buffer.Length - at);
}

/// <summary>
/// A text written in place into <see cref="Work"/> and handed to its label only when its
/// characters changed, so an unchanged text is not laid out again.
/// </summary>
public sealed class BufferedText(int capacity)
{
    private readonly char[] m_shown = new char[capacity];
    private Engine.Ui.Label? m_label;

    public char[] Work { get; } = new char[capacity];

    public void Show(Engine.Ui.Label label)
    {
        if (ReferenceEquals(label, m_label) && Work.AsSpan().SequenceEqual(m_shown))
        {
            return;
        }

        Work.CopyTo(m_shown, 0);
        m_label = label;
        label.SetCharArray(m_shown);
    }

    /// <summary>The text last shown, without its trailing blanks.</summary>
    public override string ToString() => new string(m_shown).TrimEnd();
}
