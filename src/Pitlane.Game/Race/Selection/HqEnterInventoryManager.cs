namespace Pitlane.Game.Race.Selection;

/// <summary>Applies the inventory changes a race left pending when the headquarters is entered.</summary>
public static class HqEnterInventoryManager
{
    public static void ManageInventory()
    {
    }
}
