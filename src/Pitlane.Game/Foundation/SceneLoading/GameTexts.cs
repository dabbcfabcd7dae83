using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Foundation;

/// <summary>Texts by key with a fallback for keys the shipped texts do not have yet.</summary>
public static class GameTexts
{
    public static string Get(string key, string fallback) =>
        Localiser.Current.Has(key) ? BackendEnvironment.Localize(key) : fallback;
}
