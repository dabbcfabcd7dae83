namespace Pitlane.Game.Backend;

/// <summary>A card. Stand-in: the card model replaces this file.</summary>
public class Item
{
    public int id;
}
