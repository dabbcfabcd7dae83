namespace Pitlane.Game.Backend;

/// <summary>Alerts without a screen: kept in order so a test (or a headless run) can read and answer them.</summary>
public sealed class HeadlessAlertDialogs : IAlertDialogs
{
    private readonly List<AlertDialog> m_shown = [];

    /// <summary>Every dialog shown, in order, open or closed.</summary>
    public IReadOnlyList<AlertDialog> Shown => m_shown;

    public IReadOnlyList<AlertDialog> Open => m_shown.Where(d => d.IsOpen).ToList();

    public AlertDialog Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed)
    {
        var dialog = new AlertDialog(title, message, buttons, onPressed);
        m_shown.Add(dialog);
        BackendEnvironment.Log.Info("Alert: " + title + " | " + message + " [" + string.Join(", ", buttons) + "]");
        return dialog;
    }
}
