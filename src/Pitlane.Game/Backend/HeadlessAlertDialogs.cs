namespace Pitlane.Game.Backend;

/// <summary>Alerts without a screen: kept in order so a test (or a headless run) can read and answer them.</summary>
public sealed class HeadlessAlertDialogs : IAlertDialogs
{
    private readonly List<Alert> m_shown = [];

    /// <summary>Every dialog shown, in order, open or closed.</summary>
    public IReadOnlyList<Alert> Shown => m_shown;

    public IReadOnlyList<Alert> Open => m_shown.Where(d => d.IsOpen).ToList();

    public Alert Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed)
    {
        var dialog = new Alert(title, message, buttons, onPressed);
        m_shown.Add(dialog);
        BackendEnvironment.Log.Info("Alert: " + title + " | " + message + " [" + string.Join(", ", buttons) + "]");
        return dialog;
    }
}
