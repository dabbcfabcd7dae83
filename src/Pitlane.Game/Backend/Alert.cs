namespace Pitlane.Game.Backend;

/// <summary>
/// One modal alert as the game sees it: a title, a message and one or more buttons. Pressing a button closes the
/// dialog and hands the button's text to its owner; a dialog answers once.
/// </summary>
public sealed class Alert
{
    private readonly Action<string>? m_onPressed;

    public Alert(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed)
    {
        if (buttons.Count == 0)
        {
            throw new ArgumentException("An alert needs at least one button.", nameof(buttons));
        }

        Title = title;
        Message = message;
        Buttons = buttons;
        m_onPressed = onPressed;
    }

    public string Title { get; }

    public string Message { get; }

    public IReadOnlyList<string> Buttons { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>The text of the button that closed the dialog; null while open or when closed by code.</summary>
    public string? PressedButton { get; private set; }

    /// <summary>Raised once when the dialog closes, pressed or not, so a view can take itself down.</summary>
    public event Action<Alert>? Closed;

    public void Press(int index) => Press(Buttons[index]);

    public void Press(string buttonText)
    {
        if (!IsOpen)
        {
            return;
        }

        if (!Buttons.Contains(buttonText))
        {
            throw new ArgumentException("The dialog has no button \"" + buttonText + "\".", nameof(buttonText));
        }

        PressedButton = buttonText;
        Finish();
        m_onPressed?.Invoke(buttonText);
    }

    /// <summary>Takes the dialog down without an answer: its owner no longer needs one.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            Finish();
        }
    }

    private void Finish()
    {
        IsOpen = false;
        Closed?.Invoke(this);
    }
}
