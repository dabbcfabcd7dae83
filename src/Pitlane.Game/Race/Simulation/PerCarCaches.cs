using System.Runtime.CompilerServices;

namespace Pitlane.Game.Race.Simulation;

/// <summary>The slot of a car in a cache's entries, grown the first time a car lies beyond them.</summary>
internal static class PerCar
{
    // Every pass of every step asks: the growth is kept out of line so the lookup itself inlines.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref T Slot<T>(ref T[] entries, int car)
    {
        var current = entries;
        if ((uint)car < (uint)current.Length)
        {
            return ref current[car];
        }

        return ref Grow(ref entries, car);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ref T Grow<T>(ref T[] entries, int car)
    {
        Array.Resize(ref entries, Math.Max(car + 1, Model.RaceModel.MaxCars));
        return ref entries[car];
    }
}

/// <summary>
/// The sine and cosine of one angle per car, worked out again only when the angle changes. A
/// car's heading is read by several passes of a step (the AI's steering, the next step's physics)
/// between the integrations that turn it; the same angle, bit for bit, gives the same values.
/// </summary>
public sealed class AngleTrig
{
    // A whole grid from the start, so that no step of a race (the first, or the first close
    // encounter of the traffic boxes) grows it.
    private Entry[] m_entries = Blank(Model.RaceModel.MaxCars);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Of(int car, in float angle, out float sin, out float cos)
    {
        var entries = m_entries;
        ref var entry = ref (uint)car < (uint)entries.Length ? ref entries[car] : ref Grow(car);
        // The bits read where the angle lies, straight into an integer register.
        var bits = Unsafe.As<float, int>(ref Unsafe.AsRef(in angle));
        if (entry.Bits != bits)
        {
            Compute(ref entry, angle, bits);
        }

        sin = entry.Sin;
        cos = entry.Cos;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Compute(ref Entry entry, float angle, int bits)
    {
        entry.Sin = SimMath.Sin(angle);
        entry.Cos = SimMath.Cos(angle);
        entry.Bits = bits;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private ref Entry Grow(int car)
    {
        var grown = Blank(Math.Max(car + 1, Model.RaceModel.MaxCars));
        Array.Copy(m_entries, grown, m_entries.Length);
        m_entries = grown;
        return ref grown[car];
    }

    // Every entry starts as the angle +0 (its bits all clear) with the library's own sine and
    // cosine of it, so an entry is always one the lookup may answer from and needs no flag to test.
    private static Entry[] Blank(int length)
    {
        var entries = new Entry[length];
        var zero = new Entry { Bits = 0, Sin = SimMath.Sin(0f), Cos = SimMath.Cos(0f) };
        Array.Fill(entries, zero);
        return entries;
    }

    private struct Entry
    {
        public int Bits;
        public float Sin;
        public float Cos;
    }
}

/// <summary>
/// The length of one plane vector per car, worked out again only when the vector changes: a car's
/// speed is read by the integration, the look-ahead, the traffic boxes and the steering of a step,
/// and its velocity changes only at the integration. The same vector, bit for bit, gives the same length.
/// </summary>
public sealed class VectorLength
{
    // A whole grid from the start, so that no step of a race (the first, or the first close
    // encounter of the traffic boxes) grows it.
    private Entry[] m_entries = new Entry[Model.RaceModel.MaxCars];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Of(int car, in SimVector2 vector)
    {
        ref var entry = ref PerCar.Slot(ref m_entries, car);
        var bits = BitsOf(in vector);
        if (entry.Bits != bits)
        {
            Compute(ref entry, vector, bits);
        }

        return entry.Length;
    }

    /// <summary>
    /// <see cref="Of"/> for a vector that has just changed (the integration's velocity): worked out
    /// in place rather than out of line, as it is new nearly every time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float OfChanged(int car, in SimVector2 vector)
    {
        ref var entry = ref PerCar.Slot(ref m_entries, car);
        var bits = BitsOf(in vector);
        if (entry.Bits != bits)
        {
            entry.Length = vector.Magnitude;
            entry.Bits = bits;
        }

        return entry.Length;
    }

    // Both components' bits in one read of the vector where it lies: a vector passed by value went
    // through the stack and was put together from its halves at every lookup.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long BitsOf(in SimVector2 vector) => Unsafe.As<SimVector2, long>(ref Unsafe.AsRef(in vector));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Compute(ref Entry entry, in SimVector2 vector, long bits)
    {
        entry.Length = vector.Magnitude;
        entry.Bits = bits;
    }

    // A blank entry is the vector (+0, +0), both components' bits clear, whose length is +0, its
    // own bits clear too: every entry, a grown one included, is one the lookup may answer from.
    private struct Entry
    {
        public long Bits;
        public float Length;
    }
}

/// <summary>
/// The unit sideways step of a heading: the heading's length and its components divided by it,
/// turned a quarter to the left. A steering target's heading is a racing-line point's, so the line
/// keeps every point's step in a table (<see cref="LineTable"/>).
/// </summary>
public static class SideStep
{
    /// <summary>The heading's length; when it is above 0, (−z / length, x / length) as well, else (0, 0).</summary>
    public static float Of(float x, float z, out float sideX, out float sideZ)
    {
        var norm = SimMath.Sqrt((z * z) + (x * x));
        sideX = norm > 0f ? -z / norm : 0f;
        sideZ = norm > 0f ? x / norm : 0f;
        return norm;
    }
}
