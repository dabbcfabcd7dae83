namespace Pitlane.Game.Race.Hud;

/// <summary>The player's drivers panel as the HUD root drives it: per-slot tyres, places, the pit-stop buttons and the followed car.</summary>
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

    /// <summary>While the tutorial runs, only the buttons of its current step are usable.</summary>
    void UpdateButtonsTutorial();

    /// <summary>The start lights are over: the camera follows the first car and the buttons come on.</summary>
    void OnStartGridSwitch();

    /// <summary>The camera follows a slot's car.</summary>
    void FollowDriver(int slot);
}
