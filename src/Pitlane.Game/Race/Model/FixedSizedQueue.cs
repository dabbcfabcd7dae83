namespace Pitlane.Game.Race.Model;

/// <summary>
/// A first-in first-out queue that keeps only its newest <see cref="Size"/> elements, on one
/// thread (it takes no lock). The race's display frames keep their own bookkeeping instead
/// (<see cref="DisplayFrames"/>), as a queue of arrays costs a type check per array stored.
/// </summary>
public sealed class FixedSizedQueue<T>(int size)
{
    private readonly Queue<T> m_queue = new();

    public int Size { get; } = size;

    public int Count => m_queue.Count;

    public void Enqueue(T element)
    {
        m_queue.Enqueue(element);
        while (m_queue.Count > Size)
        {
            m_queue.Dequeue();
        }
    }

    public T Dequeue() => m_queue.Dequeue();

    public T Peek() => m_queue.Peek();

    public void Clear() => m_queue.Clear();

    public T[] ToArray() => m_queue.ToArray();
}
