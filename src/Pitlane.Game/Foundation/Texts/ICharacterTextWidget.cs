namespace Pitlane.Game.Foundation;

/// <summary>
/// A text widget that can show a character buffer directly, so a text rewritten every frame needs
/// no new string. The widget reads the buffer when it lays out, hence the explicit stale mark.
/// </summary>
public interface ICharacterTextWidget
{
    string Text { get; set; }

    /// <summary>Points the widget at <paramref name="characters"/>; it shows their current contents.</summary>
    void ShowCharacters(char[] characters);

    /// <summary>Tells the widget that the characters it shows have changed and must be laid out again.</summary>
    void MarkLayoutStale();
}
