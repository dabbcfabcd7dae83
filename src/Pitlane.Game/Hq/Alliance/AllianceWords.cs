using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>
/// The words shown for an alliance's region and type in the player's language. The region is
/// kept under its value's name ("EUROPE") whatever language the alliance was made in, so only
/// its showing is translated.
/// </summary>
public static class AllianceWords
{
    public static string RegionKey(string stored) => "Alliance.Region." + stored;

    public static string TypeKey(bool isPublic) => isPublic ? "Social.Public" : "Social.Private";

    /// <summary>
    /// Shows a stored region on a label, again whenever the language changes; a region the game
    /// has no words for (another version's) shows as it was stored.
    /// </summary>
    public static void ShowRegion(Label? label, string stored)
    {
        if (label is null)
        {
            return;
        }

        var text = label.GetComponent<LocalisedText>() ?? label.SceneObject.AddComponent<LocalisedText>();
        if (stored.Length > 0 && Localiser.Current.Has(RegionKey(stored)))
        {
            text.Key = RegionKey(stored);
            return;
        }

        text.Key = string.Empty;
        label.Text = stored;
    }

    /// <summary>Shows an alliance's type on a label, again whenever the language changes.</summary>
    public static void ShowType(Label? label, bool isPublic)
    {
        if (label is not null)
        {
            (label.GetComponent<LocalisedText>() ?? label.SceneObject.AddComponent<LocalisedText>()).Key = TypeKey(isPublic);
        }
    }
}
