namespace Pitlane.Game.Race.Hud;

/// <summary>The markers over the cars: the cursor and grid panel of each car, per frame.</summary>
public interface ICarMarkers
{
    void UpdateCursor(int carIndex);

    void UpdateCarGridPanelRace(int carIndex);

    void UpdateCarGridPanel(int carIndex);

    /// <summary>After every car's panel is placed: overlapping panels are moved apart.</summary>
    void SeparateGridPanels(int carCount)
    {
    }
}
