namespace Pitlane.Game.Hq.Customization;

/// <summary>
/// The customization screen's arrow moves over the display order (position 0 is the central car,
/// position p the car on anchor p - 1). Previous then next gives the order back.
/// </summary>
public static class CarOrder
{
    /// <summary>Permutes the first <paramref name="n"/> entries of <paramref name="list"/>; entries past them keep their places.</summary>
    public static void Move<T>(List<T> list, int n, SlideDirection direction)
    {
        n = Math.Min(n, list.Count);
        if (n < 2)
        {
            return;
        }

        if (direction == SlideDirection.RIGHT)
        {
            if (n <= 4)
            {
                MoveTo(list, 0, n - 1);
            }
            else
            {
                MoveTo(list, n - 1, 4);
                MoveTo(list, 0, 4);
            }
        }
        else if (n <= 5)
        {
            MoveTo(list, n - 1, 0);
        }
        else
        {
            MoveTo(list, 4, 0);
            for (var i = 0; i < n - 5; i++)
            {
                MoveTo(list, n - 1, 4);
            }
        }
    }

    private static void MoveTo<T>(List<T> list, int from, int to)
    {
        var item = list[from];
        list.RemoveAt(from);
        list.Insert(to, item);
    }
}
