using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The two-driver view: the first driver sits in slot 1 and the second in slot 5, the seats the
/// race reads; a driver not yet seated takes a free seat.
/// </summary>
public sealed class DriverSlotController : AbstractController
{
    public const int FirstSeat = 1;
    public const int SecondSeat = 5;

    public ItemController? m_Item1;
    public ItemController? m_Item2;

    /// <summary>Seats the drivers; true when a seat changed (the inventory is then saved).</summary>
    public static bool SeatDrivers(out Item? first, out Item? second)
    {
        var drivers = UserService.Instance.Drivers;
        if (TutorialSeats(UserService.Instance.GetUserTutorialState()))
        {
            first = drivers.Find(d => d.isUsed && d.slot == FirstSeat);
            second = drivers.Find(d => d.isUsed && d.slot == SecondSeat);
            return false;
        }

        first = drivers.Find(d => d.slot == FirstSeat) ?? drivers.Find(d => d.slot == 0);
        second = null;
        var changed = false;
        if (first is not null)
        {
            changed |= Seat(first, FirstSeat);
            var seated = first;
            second = drivers.Find(d => d.slot == SecondSeat && !ReferenceEquals(d, seated))
                ?? drivers.Find(d => d.slot == 0 && !ReferenceEquals(d, seated));
            if (second is not null)
            {
                changed |= Seat(second, SecondSeat);
            }
        }
        if (changed)
        {
            UserService.Instance.SaveInventoryToGS();
        }
        return changed;
    }

    /// <summary>While the tutorial's drivers' steps run, the player seats the drivers by hand: free drivers wait for them.</summary>
    public static bool TutorialSeats(int state) =>
        state is >= (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION and < (int)TutorialState.HQ_ENTER_GARAGE;

    private static bool Seat(Item driver, int seat)
    {
        var changed = driver.slot != seat || !driver.isUsed;
        driver.slot = seat;
        driver.SetUsed(true);
        return changed;
    }

    /// <summary>Shows the two drivers in the view's tiles.</summary>
    public void SetUpItems()
    {
        SeatDrivers(out var first, out var second);
        if (first is not null)
        {
            m_Item1?.SetItem(first, false, true);
        }
        if (second is not null)
        {
            m_Item2?.SetItem(second, false, true);
        }
        else
        {
            m_Item2?.SetNoCardYet(null, true);
        }
    }

    protected override void OnEnable() => SetUpItems();
}
