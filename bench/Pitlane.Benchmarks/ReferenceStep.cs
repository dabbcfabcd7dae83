namespace Pitlane.Benchmarks;

/// <summary>
/// A deliberately plain race step, the yardstick the race step is measured against: 14 cars on a
/// closed 5 km line of 5,000 samples. Each step every car scans every opponent for the nearest car
/// ahead, looks 30 samples ahead for the speed the curvature allows, and integrates its speed,
/// position, a lateral offset for overtaking, tyre wear and fuel, in double precision without
/// allocating. It is not the game's physics; it shows what a step of this shape costs on the
/// machine the benchmark runs on.
/// </summary>
public sealed class ReferenceStep
{
    public const int Cars = 14;
    public const int Samples = 5000;
    public const double LineLength = 5000.0;
    public const int LookAhead = 30;

    private const double Step = 0.02;
    private const double SampleLength = LineLength / Samples;
    private const double TopSpeed = 85.0;
    private const double LateralGrip = 30.0;
    private const double Acceleration = 9.0;
    private const double Braking = 25.0;
    private const double FollowGap = 12.0;
    private const double LateralSpeed = 2.0;

    private readonly double[] m_curvature = new double[Samples];
    private readonly double[] m_distance = new double[Cars];
    private readonly double[] m_speed = new double[Cars];
    private readonly double[] m_lateral = new double[Cars];
    private readonly double[] m_wear = new double[Cars];
    private readonly double[] m_fuel = new double[Cars];
    private readonly double[] m_pace = new double[Cars];

    public ReferenceStep()
    {
        // Straights and corners of several radii around the loop.
        for (var s = 0; s < Samples; s++)
        {
            var phase = s * 2.0 * Math.PI / Samples;
            m_curvature[s] = Math.Max(0.0, Math.Sin(phase * 7.0) * Math.Cos(phase * 3.0)) / 40.0;
        }

        for (var c = 0; c < Cars; c++)
        {
            m_distance[c] = LineLength - (c * 8.0);
            m_speed[c] = 0.0;
            m_fuel[c] = 100.0;
            m_pace[c] = 1.0 - (c * 0.004);
        }
    }

    /// <summary>Distance covered by the first car, so the work cannot be optimised away.</summary>
    public double Leader => m_distance[0];

    public void Update()
    {
        for (var i = 0; i < Cars; i++)
        {
            // The nearest car ahead, all pairs.
            var nearest = -1;
            var gap = double.MaxValue;
            for (var j = 0; j < Cars; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var d = m_distance[j] - m_distance[i];
                d -= Math.Floor(d / LineLength) * LineLength;
                if (d < gap)
                {
                    gap = d;
                    nearest = j;
                }
            }

            // The tightest curvature within the look-ahead sets the speed the car may carry.
            var here = (int)(m_distance[i] / SampleLength) % Samples;
            var tightest = 0.0;
            for (var k = 1; k <= LookAhead; k++)
            {
                tightest = Math.Max(tightest, m_curvature[(here + k) % Samples]);
            }

            var target = Math.Min(TopSpeed * m_pace[i] * (0.9 + (0.1 * m_fuel[i] / 100.0)) * (1.0 - (0.2 * m_wear[i])), tightest > 0.0 ? Math.Sqrt(LateralGrip / tightest) : TopSpeed);

            // Close behind a slower car: pull out to pass, held to its speed until alongside.
            var wantLateral = 0.0;
            if (nearest >= 0 && gap < FollowGap && m_speed[nearest] < m_speed[i])
            {
                wantLateral = m_lateral[nearest] > 0.0 ? -3.0 : 3.0;
                if (Math.Abs(m_lateral[i] - m_lateral[nearest]) < 2.0)
                {
                    target = Math.Min(target, m_speed[nearest]);
                }
            }

            var speed = m_speed[i];
            speed = speed < target ? Math.Min(target, speed + (Acceleration * Step)) : Math.Max(target, speed - (Braking * Step));
            m_speed[i] = speed;
            m_distance[i] += speed * Step;
            var lateral = m_lateral[i];
            m_lateral[i] = lateral < wantLateral ? Math.Min(wantLateral, lateral + (LateralSpeed * Step)) : Math.Max(wantLateral, lateral - (LateralSpeed * Step));
            m_wear[i] = Math.Min(1.0, m_wear[i] + (speed * Step * 1e-6 * (1.0 + (tightest * 20.0))));
            m_fuel[i] = Math.Max(0.0, m_fuel[i] - (speed * Step * 2e-5));
        }
    }
}
