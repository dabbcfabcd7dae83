/*
 * Kinds of parsed text piece; by their default branches, TextLayout would treat a new one as text
 * and PlainText as a newline.
 */
using Pitlane.Engine.Art;

namespace Pitlane.Engine.Text;

public enum RichTextElementKind
{
    Text = 0,
    Sprite = 1,
    LineBreak = 2,
}
