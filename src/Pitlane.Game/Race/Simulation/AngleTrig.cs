namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The sine and cosine of one angle per car, worked out again only when the angle changes. A
/// car's heading is read by several passes of a step (the AI's steering, the next step's physics)
/// between the integrations that turn it; the same angle, bit for bit, gives the same values.
/// </summary>
public sealed class AngleTrig
{
    private Entry[] m_entries = [];

    public void Of(int car, float angle, out float sin, out float cos)
    {
        if ((uint)car >= (uint)m_entries.Length)
        {
            Array.Resize(ref m_entries, Math.Max(car + 1, RaceModelCars));
        }

        ref var entry = ref m_entries[car];
        var bits = BitConverter.SingleToInt32Bits(angle);
        if (!entry.Known || entry.Bits != bits)
        {
            entry.Sin = SimMath.Sin(angle);
            entry.Cos = SimMath.Cos(angle);
            entry.Bits = bits;
            entry.Known = true;
        }

        sin = entry.Sin;
        cos = entry.Cos;
    }

    private const int RaceModelCars = Model.RaceModel.MaxCars;

    private struct Entry
    {
        public int Bits;
        public bool Known;
        public float Sin;
        public float Cos;
    }
}
