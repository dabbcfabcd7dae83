using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The frames published for the display and not yet released, oldest first; when full, a new
/// frame pushes out the oldest. What the race's pacing and end read (how many frames wait, and
/// their numbers) is kept apart from the cars' positions and headings, because those are copied
/// only when someone can still see them: a local frame is published without a copy, copied when
/// it is released to a listener, and copied before the cars move again when it is still waiting
/// then (a listener may attach before its release). A frame released in the step that published
/// it, with nobody listening, is never copied, and the step does no other work for it.
/// </summary>
/// <remarks>
/// Each frame's copy goes into a small ring of arrays used in turn, two more than the frames that
/// can wait, so a released frame's arrays stay valid until two more frames have been copied and
/// nothing is allocated once the ring is built. The per-frame bookkeeping is held in arrays of
/// integers and flags only, so storing it needs no type check.
/// </remarks>
public sealed class DisplayFrames
{
    private readonly int[] m_frames;
    private readonly int[] m_arrayOf;
    private readonly bool[] m_copied;
    private SimVector2[][] m_positions = [];
    private float[][] m_angles = [];
    private int m_carCount = -1;
    private int m_head;
    private int m_count;
    private int m_lastArray;

    // The frame published from the cars as they stand and not yet copied (or −1): the cars are
    // still as they were when it was published until the step's frame is closed, by when it is
    // copied or gone.
    private int m_uncopied = -1;

    public DisplayFrames(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        m_frames = new int[capacity];
        m_arrayOf = new int[capacity];
        m_copied = new bool[capacity];
    }

    /// <summary>How many frames can wait; a frame pushed beyond it pushes out the oldest.</summary>
    public int Capacity { get; }

    /// <summary>How many frames wait to be released.</summary>
    public int Count => m_count;

    /// <summary>
    /// A frame of the cars as they stand now, copied only when it is released to a listener or
    /// kept past the step (<see cref="KeepWaiting"/>), so the cars must not move before one of
    /// those. Only a frame's number is stored here: the step's common case, a frame released at
    /// once with nobody listening, touches no array of the cars' and no reference.
    /// </summary>
    public void Publish(int frame) => m_uncopied = Push(frame);

    /// <summary>A frame whose positions and headings are given (a frame received from the host), copied at once.</summary>
    public void PushCopy(int frame, SimVector2[] positions, float[] angles)
    {
        var slot = Push(frame);
        var array = TakeArrays(slot, positions.Length);
        positions.AsSpan().CopyTo(m_positions[array]);
        angles.AsSpan(0, positions.Length).CopyTo(m_angles[array]);
    }

    /// <summary>Takes the oldest frame out; its positions and headings, copied now from the first <paramref name="carCount"/> cars if they were not yet.</summary>
    public int Release(RacingCar[] cars, int carCount, out SimVector2[] positions, out float[] angles)
    {
        var slot = m_head;
        if (!m_copied[slot])
        {
            CopyCars(slot, cars, carCount);
        }

        var array = m_arrayOf[slot];
        positions = m_positions[array];
        angles = m_angles[array];
        return Drop();
    }

    /// <summary>Takes the oldest frame out for nobody: its positions and headings are never copied if they were not yet.</summary>
    public int Drop()
    {
        var slot = m_head;
        if (slot == m_uncopied)
        {
            m_uncopied = -1;
        }

        var next = slot + 1;
        m_head = next == m_frames.Length ? 0 : next;
        m_count -= 1;
        return m_frames[slot];
    }

    /// <summary>
    /// The step's frame is closed: a frame published from the cars and still waiting is copied
    /// now, before the cars move again, so that a listener attached before its release sees it.
    /// </summary>
    public void KeepWaiting(RacingCar[] cars, int carCount)
    {
        if (m_uncopied >= 0)
        {
            CopyCars(m_uncopied, cars, carCount);
        }
    }

    /// <summary>No frame waits any more.</summary>
    public void Clear()
    {
        m_head = 0;
        m_count = 0;
        m_uncopied = -1;
    }

    private int Push(int frame)
    {
        if (m_count == m_frames.Length)
        {
            Drop();
        }

        var slot = m_head + m_count;
        if (slot >= m_frames.Length)
        {
            slot -= m_frames.Length;
        }

        m_frames[slot] = frame;
        m_copied[slot] = false;
        m_count += 1;
        return slot;
    }

    private void CopyCars(int slot, RacingCar[] cars, int carCount)
    {
        var array = TakeArrays(slot, carCount);
        var positions = m_positions[array];
        var angles = m_angles[array];
        for (var i = 0; i < carCount; i++)
        {
            positions[i] = cars[i].position;
            angles[i] = cars[i].angle;
        }

        if (slot == m_uncopied)
        {
            m_uncopied = -1;
        }
    }

    // The next arrays of the ring for a frame's copy. Frames are copied in the order they were
    // published (only the newest can wait uncopied, and only within its step), so the frames
    // waiting hold the last arrays taken, and the two taken before them are a released frame's.
    private int TakeArrays(int slot, int carCount)
    {
        if (carCount != m_carCount)
        {
            BuildRing(carCount);
        }

        var array = m_lastArray + 1;
        m_lastArray = array == m_positions.Length ? 0 : array;
        m_arrayOf[slot] = m_lastArray;
        m_copied[slot] = true;
        return m_lastArray;
    }

    // A field of another size (a new race) needs arrays of its size; the count and numbers of
    // frames still waiting are kept, as the pacing and the race's end read them.
    private void BuildRing(int carCount)
    {
        var size = m_frames.Length + 2;
        m_positions = new SimVector2[size][];
        m_angles = new float[size][];
        for (var i = 0; i < size; i++)
        {
            m_positions[i] = new SimVector2[carCount];
            m_angles[i] = new float[carCount];
        }

        m_carCount = carCount;
        m_lastArray = 0;
    }
}
