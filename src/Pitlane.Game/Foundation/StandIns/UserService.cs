using Pitlane.Game.Foundation;

namespace Pitlane.Game.Backend;

/// <summary>
/// The player-state service. Stand-in: only the registration of its five permanent listeners,
/// which the event bus relies on; the player service replaces this file.
/// </summary>
public class UserService : Singleton<UserService>
{
    /// <summary>Registers the listeners the player service keeps for the whole run, on the current bus.</summary>
    public void RegisterUserServiceEvents()
    {
        var bus = EventService.Instance;
        if (bus is null)
        {
            return;
        }

        bus.AddListener<OnCardAcquired>(OnCardAcquired);
        bus.AddListener<OnCardAdded>(OnCardAdded);
        bus.AddListener<OnCardUpgraded>(OnCardUpgraded);
        bus.AddListener<OnSceneLoadedEvent>(OnSceneLoaded);
        bus.AddListener<OnCardToPlaceSelected>(OnCardToPlaceSelected);
    }

    private void OnCardAcquired(OnCardAcquired e)
    {
    }

    private void OnCardAdded(OnCardAdded e)
    {
    }

    private void OnCardUpgraded(OnCardUpgraded e)
    {
    }

    private void OnSceneLoaded(OnSceneLoadedEvent e)
    {
    }

    private void OnCardToPlaceSelected(OnCardToPlaceSelected e)
    {
    }
}
