using System.Globalization;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Ready-made texts of small whole numbers, so that texts rewritten every frame pick a string
/// by index instead of formatting one.
/// </summary>
public static class CommonString
{
    /// <summary>Entry i is i with at least two digits: "00" to "99", then "100" to "300".</summary>
    public static readonly string[] stringsFrom00To99 = Build(301, "00");

    /// <summary>Entry i is i without a leading zero: "0" to "99".</summary>
    public static readonly string[] stringsFrom0To99 = Build(100, "0");

    private static string[] Build(int count, string format)
    {
        var table = new string[count];
        for (var i = 0; i < count; i++)
        {
            table[i] = i.ToString(format, CultureInfo.InvariantCulture);
        }

        return table;
    }
}
