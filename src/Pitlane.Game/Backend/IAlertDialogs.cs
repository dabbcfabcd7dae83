namespace Pitlane.Game.Backend;

/// <summary>Where the game's modal alerts appear: drawn with the UI toolkit in the game, held in a list in tests.</summary>
public interface IAlertDialogs
{
    Alert Show(string title, string message, IReadOnlyList<string> buttons, Action<string>? onPressed);
}
