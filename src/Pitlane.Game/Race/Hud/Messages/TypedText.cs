using System.Text;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// A message typed out character by character. The whole text is laid out from the first step,
/// with what is not typed yet drawn in an invisible colour, so the words never jump as they
/// appear. Tags the text carries (a colour, a sprite) are passed at once: their own characters
/// never show, and a coloured word is typed in its colour.
/// </summary>
public sealed class TypedText
{
    /// <summary>Hides what follows it.</summary>
    public const string InvisibleTag = "<color=#ff000000>";

    /// <summary>Hides an inline element with a quoted attribute, such as a sprite.</summary>
    public const string InvisibleAttribute = " color=#ff000000";

    private readonly StringBuilder m_text = new();
    private readonly StringBuilder m_shown = new();
    private int m_cursor;
    private bool m_inTag;

    public TypedText(string text)
    {
        Prepare(text ?? "");
    }

    /// <summary>What is shown before the first character: the whole text, hidden.</summary>
    public string Hidden => InvisibleTag + m_text;

    /// <summary>True once every character is typed.</summary>
    public bool Done => m_cursor >= m_text.Length;

    /// <summary>The text as typed so far, tags the typing inserted already taken out.</summary>
    public string Revealed => m_text.ToString(0, m_cursor);

    /// <summary>
    /// Moves on by one visible character, passing any tags before it at once, and returns what to
    /// show: the typed part, the invisible colour, and the rest. The whole text at the end.
    /// </summary>
    public string Step()
    {
        while (m_cursor < m_text.Length)
        {
            var c = m_text[m_cursor];
            if (c == '<' && !m_inTag)
            {
                m_inTag = true;
                m_cursor++;
                continue;
            }

            if (m_inTag)
            {
                m_cursor++;
                if (c == '>')
                {
                    m_inTag = false;
                    RemoveInsertedBeforeCursor();
                }

                continue;
            }

            m_cursor++;
            break;
        }

        if (Done)
        {
            return m_text.ToString();
        }

        m_shown.Clear();
        m_shown.Append(m_text, 0, m_cursor).Append(InvisibleTag).Append(m_text, m_cursor, m_text.Length - m_cursor);
        return m_shown.ToString();
    }

    // After each tag an invisible colour starts again, so that a text after an authored colour's
    // end is hidden too; a quoted attribute (a sprite's name) gets the invisible colour as well.
    // Quotes count only inside a tag: a quoted word in the text itself is left as it is.
    private void Prepare(string text)
    {
        m_text.Clear();
        var inTag = false;
        var quote = false;
        foreach (var c in text)
        {
            m_text.Append(c);
            if (c == '<')
            {
                inTag = true;
                quote = false;
            }
            else if (c == '>' && inTag)
            {
                inTag = false;
                m_text.Append(InvisibleTag);
            }
            else if (c == '"' && inTag)
            {
                quote = !quote;
                if (!quote)
                {
                    m_text.Append(InvisibleAttribute);
                }
            }
        }
    }

    private void RemoveInsertedBeforeCursor()
    {
        if (m_cursor >= InvisibleTag.Length && Matches(m_cursor - InvisibleTag.Length, InvisibleTag))
        {
            m_text.Remove(m_cursor - InvisibleTag.Length, InvisibleTag.Length);
            m_cursor -= InvisibleTag.Length;
        }
        else if (m_cursor - 1 >= InvisibleAttribute.Length && Matches(m_cursor - 1 - InvisibleAttribute.Length, InvisibleAttribute))
        {
            m_text.Remove(m_cursor - 1 - InvisibleAttribute.Length, InvisibleAttribute.Length);
            m_cursor -= InvisibleAttribute.Length;
        }
    }

    private bool Matches(int at, string part)
    {
        for (var i = 0; i < part.Length; i++)
        {
            if (m_text[at + i] != part[i])
            {
                return false;
            }
        }

        return true;
    }
}
