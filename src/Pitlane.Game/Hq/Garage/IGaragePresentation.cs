using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// What the car shop's livery preview and the headquarters car display do for the garage: the
/// paint-switch mode of the podium car, the row's chosen livery and the new-purchase presentation.
/// Until those screens exist the worn livery stays and nothing plays (<see cref="None"/>).
/// </summary>
public interface IGaragePresentation
{
    /// <summary>The livery the car shop's row has chosen; null when no row is shown.</summary>
    int? SelectedLiveryIndex { get; }

    void SwitchMaterial(CarLiverySwapper podiumCar);

    void ResetMaterial(CarLiverySwapper podiumCar);

    void StartNewPurchaseModeAnim();

    /// <summary>Whether the headquarters car display is presenting a new car (the blueprint panel hides then).</summary>
    bool InNewPurchaseMode { get; }

    public static IGaragePresentation None { get; } = new Nothing();

    private sealed class Nothing : IGaragePresentation
    {
        public int? SelectedLiveryIndex => null;

        public bool InNewPurchaseMode => false;

        public void SwitchMaterial(CarLiverySwapper podiumCar)
        {
        }

        public void ResetMaterial(CarLiverySwapper podiumCar)
        {
        }

        public void StartNewPurchaseModeAnim()
        {
        }
    }
}
