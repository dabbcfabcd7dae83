using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>Writes HUD texts only when they change, so that a label is laid out again only then.</summary>
internal static class HudText
{
    public static void Write(Label? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }
}
