namespace Pitlane.Game.Race.Hud;

/// <summary>Orders qualifying records by time, quickest first (a time that is not a number first of all).</summary>
public sealed class TupleComparer : IComparer<QualifContainer>
{
    public int Compare(QualifContainer? x, QualifContainer? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null)
        {
            return -1;
        }

        return y is null ? 1 : x.time.CompareTo(y.time);
    }
}
