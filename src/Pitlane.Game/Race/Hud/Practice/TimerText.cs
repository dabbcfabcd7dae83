namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Lap times, gaps and sector timers written digit by digit into one reused buffer: no number
/// formatting, and a point before the decimals in every language.
/// </summary>
public sealed class TimerText
{
    private readonly char[] m_buffer = new char[24];
    private int m_length;

    /// <summary>A lap time in shown seconds: "1:15.25", "1:02.50" (hundredths cut, not rounded).</summary>
    public string LapTime(float t)
    {
        m_length = 0;
        MinutesSecondsHundredths(Cut(Math.Max(0f, t), 100));
        return Text();
    }

    /// <summary>A gap in shown seconds with its sign and thousandths: "+1.500", "+0.000", "-0.500".</summary>
    public string Gap(float g)
    {
        m_length = 0;
        Put(g < 0f ? '-' : '+');
        var thousandths = Cut(MathF.Abs(g), 1000);
        Whole((int)(thousandths / 1000));
        Put('.');
        Digits((int)(thousandths % 1000), 3);
        return Text();
    }

    /// <summary>
    /// A qualifying timer from simulated seconds: "1:05.70" past a minute, else the seconds to
    /// the nearest hundredth ("5.68"); a gap (not first) starts with "+".
    /// </summary>
    public string SectorTimer(float time, float timerMultiplier, bool first)
    {
        m_length = 0;
        if (!first)
        {
            Put('+');
        }

        var shown = (double)MathF.Abs(time) * timerMultiplier;
        if (shown >= 60d - Tolerance)
        {
            MinutesSecondsHundredths(Cut((float)shown, 100));
            return Text();
        }

        var hundredths = (long)Math.Round(shown * 100d, MidpointRounding.AwayFromZero);
        Whole((int)(hundredths / 100));
        Put('.');
        Digits((int)(hundredths % 100), 2);
        return Text();
    }

    // Times arrive as floats: a value a hair under a whole hundredth is that hundredth.
    private const double Tolerance = 1e-4;

    private static long Cut(float value, int perSecond) => (long)Math.Floor((value * (double)perSecond) + (Tolerance * perSecond));

    private void MinutesSecondsHundredths(long hundredths)
    {
        var seconds = hundredths / 100;
        Whole((int)(seconds / 60));
        Put(':');
        Digits((int)(seconds % 60), 2);
        Put('.');
        Digits((int)(hundredths % 100), 2);
    }

    private string Text() => new(m_buffer, 0, m_length);

    private void Put(char c)
    {
        if (m_length < m_buffer.Length)
        {
            m_buffer[m_length++] = c;
        }
    }

    private void Whole(int value)
    {
        if (value <= 0)
        {
            Put('0');
            return;
        }

        var start = m_length;
        while (value > 0 && m_length < m_buffer.Length)
        {
            Put((char)('0' + (value % 10)));
            value /= 10;
        }

        Array.Reverse(m_buffer, start, m_length - start);
    }

    private void Digits(int value, int count)
    {
        var start = m_length;
        for (var i = 0; i < count; i++)
        {
            Put('0');
        }

        for (var i = m_length - 1; i >= start; i--)
        {
            m_buffer[i] = (char)('0' + (value % 10));
            value /= 10;
        }
    }
}
