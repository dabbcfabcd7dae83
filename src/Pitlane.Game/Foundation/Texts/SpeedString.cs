using Pitlane.Engine.Ui;

namespace Pitlane.Game.Foundation;

/// <summary>
/// A fixed-capacity text rewritten in place for texts redrawn every frame (speeds, gaps, the news
/// line). Writing allocates nothing; the shown text always spans the whole capacity, the written
/// characters followed by blanks.
/// </summary>
public sealed class SpeedString
{
    private readonly char[] string_base;
    private readonly char[] int_parser = new char[11];
    private int length;
    private int i;
    private int count;

    public SpeedString(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        string_base = new char[capacity];
        Array.Fill(string_base, ' ');
    }

    public int Capacity => string_base.Length;

    /// <summary>The characters written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<char> Written => string_base.AsSpan(0, length);

    public void Clear()
    {
        length = 0;
        Array.Fill(string_base, ' ');
    }

    /// <summary>Appends the text; a text that would pass the capacity is refused whole.</summary>
    public void Append(string text)
    {
        if (length + text.Length > string_base.Length)
        {
            return;
        }

        for (i = 0; i < text.Length; i++)
        {
            string_base[length++] = text[i];
        }
    }

    /// <summary>Appends the decimal form of the value; a form that would pass the capacity is refused whole.</summary>
    public void Append(int value)
    {
        if (value < 0)
        {
            int_parser[0] = '-';
            count = ToCharArray((uint)-(long)value, int_parser, 1) + 1;
        }
        else
        {
            count = ToCharArray((uint)value, int_parser, 0);
        }

        if (length + count > string_base.Length)
        {
            return;
        }

        for (i = 0; i < count; i++)
        {
            string_base[length++] = int_parser[i];
        }
    }

    /// <summary>Points the label at the buffer itself; the label lays the changed characters out again.</summary>
    public void Draw(Label widget)
    {
        widget.Text = string.Empty;
        widget.SetCharArray(string_base);
        widget.MarkDirty();
    }

    /// <summary>Rich text is parsed from a string, so this form copies the written characters.</summary>
    public void DrawRichText(Label widget)
    {
        widget.Text = string.Empty;
        widget.Text = new string(string_base, 0, length);
    }

    /// <summary>Writes the decimal digits of the value from <paramref name="bufferIndex"/>; returns how many.</summary>
    public static int ToCharArray(uint value, char[] buffer, int bufferIndex)
    {
        if (value == 0)
        {
            buffer[bufferIndex] = '0';
            return 1;
        }

        var digits = 0;
        for (var rest = value; rest > 0; rest /= 10)
        {
            digits++;
        }

        var position = bufferIndex + digits - 1;
        for (var rest = value; rest > 0; rest /= 10)
        {
            buffer[position--] = (char)('0' + (rest % 10));
        }

        return digits;
    }

    public override string ToString() => new(string_base);
}
