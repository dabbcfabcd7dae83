using System.Text;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// The letter-by-letter writing of a bubble. The whole message is laid out from the start and the
/// part not yet written is made transparent with markup, so lines never reflow while it writes:
/// a transparency tag goes after every tag of the message (a tag would otherwise show its colour
/// through), and a tag with a quoted value (an inline sprite) gets a transparent colour attribute.
/// The reveal then moves the transparency tag forward one character per pause, each tag whole.
/// </summary>
public static class TypewriterText
{
    /// <summary>Everything after it is drawn fully transparent.</summary>
    public const string TransparencyMarker = "<color=#ff000000>";

    /// <summary>Makes a tag with a quoted value, such as an inline sprite, transparent.</summary>
    public const string AttributeMarker = " color=#ff000000";

    /// <summary>The message with its markers in. Only quotes inside a tag count: quotes in plain text stay plain text.</summary>
    public static string Prepare(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var s = new StringBuilder(message);
        var quoteOpen = false;
        var inTag = false;
        var p = 0;
        while (p < s.Length)
        {
            var before = s[p == 0 ? 0 : p - 1];
            if (p > 0 && before == '>')
            {
                inTag = false;
                quoteOpen = false;
                s.Insert(p, TransparencyMarker);
                p += TransparencyMarker.Length + 1;
                continue;
            }

            if (p > 0 && before == '"' && inTag && quoteOpen)
            {
                s.Insert(p, AttributeMarker);
                quoteOpen = false;
                p += AttributeMarker.Length + 1;
                continue;
            }

            if (p > 0 && before == '<')
            {
                inTag = true;
            }
            else if (p > 0 && before == '"' && inTag)
            {
                quoteOpen = true;
            }

            p++;
        }

        return s.ToString();
    }

    /// <summary>
    /// The texts shown after each pause of the reveal of a prepared message, the first one with
    /// nothing written yet; the last is the message without markers and one transparency marker at its end.
    /// </summary>
    public static IEnumerable<string> Reveal(string prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var s = new StringBuilder(prepared);
        var r = 0;
        var depth = 0;
        // Up to and including the whole length, so the last character is written too.
        while (r <= s.Length)
        {
            var before = r == 0 ? '\0' : s[r - 1];
            if (r > 0 && (before == '<' || depth > 0))
            {
                if (before != '>')
                {
                    depth++;
                    r++;
                }
                else
                {
                    depth = 0;
                    if (r >= TransparencyMarker.Length && Matches(s, r - TransparencyMarker.Length, TransparencyMarker))
                    {
                        s.Remove(r - TransparencyMarker.Length, TransparencyMarker.Length);
                        r -= TransparencyMarker.Length;
                    }
                    else if (r - 1 >= AttributeMarker.Length && Matches(s, r - 1 - AttributeMarker.Length, AttributeMarker))
                    {
                        s.Remove(r - 1 - AttributeMarker.Length, AttributeMarker.Length);
                        r -= AttributeMarker.Length;
                    }
                }
            }

            if (depth > 0)
            {
                continue;
            }

            yield return Shown(s, r);
            r++;
        }
    }

    /// <summary>The first <paramref name="written"/> characters, then the transparency marker and the rest.</summary>
    private static string Shown(StringBuilder s, int written)
    {
        var cut = Math.Min(written, s.Length);
        return string.Concat(s.ToString(0, cut), TransparencyMarker, s.ToString(cut, s.Length - cut));
    }

    private static bool Matches(StringBuilder s, int start, string marker)
    {
        if (start < 0 || start + marker.Length > s.Length)
        {
            return false;
        }

        for (var i = 0; i < marker.Length; i++)
        {
            if (s[start + i] != marker[i])
            {
                return false;
            }
        }

        return true;
    }
}
