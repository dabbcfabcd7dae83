using Pitlane.Game.Foundation;

namespace Pitlane.Game.Cards;

/// <summary>The boosters, in the order the card catalogue met them.</summary>
public sealed class BundleService : Singleton<BundleService>
{


    public List<Bundle> bundles = [];

    /// <summary>Set once the card catalogue has filled the boosters.</summary>
    public bool finishedLoading;
}
