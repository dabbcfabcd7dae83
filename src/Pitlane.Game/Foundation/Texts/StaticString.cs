/*
 * Set measures the number, then writes blanks, sign and digits in the order the alignment asks.
 * Together these fill the field exactly, so no character of the previous number survives. Value
 * exposes the same array, so its holder sees later calls to Set.
 */
namespace Pitlane.Game.Foundation;

/// <summary>
/// A number field of fixed width, left or right aligned, rewritten in place. A number too wide for
/// the field keeps its sign and leading digits and loses the lowest ones.
/// </summary>
public sealed class StaticString
{
    private readonly char[] _sb;

    public StaticString(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        _sb = new char[size];
        Array.Fill(_sb, ' ');
    }

    /// <summary>
    /// A change shows only at the next Set.
    /// </summary>
    public CharAlignment Alignment { get; set; } = CharAlignment.Left;

    /// <summary>The field's characters, shared, not copied.</summary>
    public ReadOnlyMemory<char> Value => _sb;

    public void Set(int value)
    {
        var capacity = _sb.Length;
        var negative = value < 0;
        // Widening to long first lets int.MinValue negate to 2147483648, which fits a uint.
        var magnitude = negative ? (uint)-(long)value : (uint)value;
        var top = HighestDigit(magnitude);
        var needed = top + 1 + (negative ? 1 : 0);
        // Lowest digit place that still fits: -1234 in a field of 3 needs 5, so places 0 and 1
        // drop and "-12" remains.
        var lowest = Math.Max(needed - capacity, 0);
        var blanks = Math.Max(capacity - needed, 0);
        var position = 0;

        if (Alignment == CharAlignment.Right)
        {
            position = Fill(position, blanks);
        }

        if (negative)
        {
            _sb[position++] = '-';
        }

        for (var digit = top; digit >= lowest && position < capacity; digit--)
        {
            _sb[position++] = (char)('0' + (magnitude / PowerOfTen(digit) % 10));
        }

        if (Alignment == CharAlignment.Left)
        {
            Fill(position, blanks);
        }
    }

    public override string ToString() => new(_sb);

    private int Fill(int position, int blanks)
    {
        for (var k = 0; k < blanks; k++)
        {
            _sb[position++] = ' ';
        }

        return position;
    }

    /// <summary>
    /// Zero gives place 0, so it still prints one digit.
    /// </summary>
    private static int HighestDigit(uint value)
    {
        var top = 0;
        for (var rest = value / 10; rest > 0; rest /= 10)
        {
            top++;
        }

        return top;
    }

    /// <summary>
    /// Set passes at most 9, as a uint has ten digits; an exponent of 10 would overflow.
    /// </summary>
    private static uint PowerOfTen(int exponent)
    {
        var power = 1u;
        for (var k = 0; k < exponent; k++)
        {
            power *= 10;
        }

        return power;
    }
}
