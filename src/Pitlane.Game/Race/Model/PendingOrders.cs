namespace Pitlane.Game.Race.Model;

/// <summary>
/// Orders waiting for their frame, kept by frame number. Orders of one frame stay in the order
/// they were stored; an entry is only ever looked up at the current frame, so an order stamped
/// for a frame already closed is never applied.
/// </summary>
public sealed class PendingOrders
{
    private static readonly List<RaceEvent> NoOrders = [];

    private readonly Dictionary<int, List<RaceEvent>> m_byFrame = [];

    public int FrameCount => m_byFrame.Count;

    public void Add(RaceEvent order)
    {
        if (!m_byFrame.TryGetValue(order.Frame, out var list))
        {
            list = [];
            m_byFrame[order.Frame] = list;
        }

        list.Add(order);
    }

    public bool TryGetValue(int frame, out List<RaceEvent> orders)
    {
        if (m_byFrame.TryGetValue(frame, out var list))
        {
            orders = list;
            return true;
        }

        orders = NoOrders;
        return false;
    }

    public void Clear() => m_byFrame.Clear();
}
