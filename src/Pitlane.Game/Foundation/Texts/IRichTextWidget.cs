namespace Pitlane.Game.Foundation;

/// <summary>A rich-text widget, which takes its text as a string.</summary>
public interface IRichTextWidget
{
    string Text { get; set; }
}
