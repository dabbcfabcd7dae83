namespace Pitlane.Game.Cards;

/// <summary>The boosters, in the order the card catalogue met them.</summary>
public sealed class BundleService
{
    private static BundleService? s_instance;

    public static BundleService Instance
    {
        get => s_instance ??= new BundleService();
        set => s_instance = value;
    }

    public List<Bundle> bundles = [];

    /// <summary>Set once the card catalogue has filled the boosters.</summary>
    public bool finishedLoading;
}
