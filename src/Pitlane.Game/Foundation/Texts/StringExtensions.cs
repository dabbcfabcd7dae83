using Pitlane.Engine.Localisation;

namespace Pitlane.Game.Foundation;

public static class StringExtensions
{
    /// <summary>The text of the key in the current language; the key itself, with a warning, when it has none.</summary>
    public static string Localize(this string key) => Localiser.Current.Get(key);
}
