namespace Pitlane.Game.Race.Hud;

/// <summary>The player's drivers panel as the HUD root drives it: per-slot tyres, places and the pit-stop buttons.</summary>
public interface IDriversPanel
{
    void RemovePreviousDelegates();

    void InitPanel();

    void InitEvents();

    void UpdateTire(int slot);

    void UpdateLogic(float delta);

    /// <summary>Shows a slot's 0-based race place (-1 when the car has none).</summary>
    void SetPosition(int slot, int position);

    void ShowPanels(bool shown);

    void RefreshPitStopButtonState();
}
