namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>One cross-section of a car body, from the rear (z small) to the nose (z large), in metres.</summary>
/// <param name="Z">Position along the car; 0 is the middle.</param>
/// <param name="Bottom">Height of the underside.</param>
/// <param name="Belt">Height of the waist, where the glass starts on the cabin.</param>
/// <param name="Top">Height of the roof, or of the deck where there is no cabin.</param>
/// <param name="Width">Half width of the body at the waist.</param>
/// <param name="Roof">Half width of the roof or the deck's top.</param>
/// <param name="Cabin">Whether this section is part of the glasshouse.</param>
public readonly record struct BodySection(float Z, float Bottom, float Belt, float Top, float Width, float Roof, bool Cabin);

/// <summary>The shape of one class of car: its body sections, wheels and wing.</summary>
public sealed record CarShape(
    string Name,
    BodySection[] Sections,
    float WheelRadius,
    float WheelWidth,
    float Track,
    float FrontAxle,
    float RearAxle,
    float WingHeight,
    float WingWidth,
    float WingChord,
    bool Splitter,
    bool Fins)
{
    /// <summary>The four classes by <c>CarVO.GT</c>: club coupé, GT4, GT3, prototype.</summary>
    public static CarShape ForClass(int gt) => gt switch
    {
        1 => Gt4,
        2 => Gt3,
        3 => Prototype,
        _ => ClubCoupe,
    };

    /// <summary>A short, tall hatch with an upright glasshouse and no wing.</summary>
    public static readonly CarShape ClubCoupe = new(
        "Club coupe",
        [
            new(-2.05f, 0.28f, 0.78f, 0.9f, 0.84f, 0.70f, false),
            new(-1.85f, 0.22f, 0.86f, 1.02f, 0.88f, 0.72f, false),
            new(-1.55f, 0.2f, 0.9f, 1.36f, 0.9f, 0.62f, true),
            new(-0.2f, 0.2f, 0.92f, 1.42f, 0.91f, 0.64f, true),
            new(0.55f, 0.2f, 0.9f, 1.3f, 0.9f, 0.62f, true),
            new(1.1f, 0.2f, 0.86f, 0.94f, 0.88f, 0.74f, false),
            new(1.8f, 0.24f, 0.74f, 0.8f, 0.84f, 0.72f, false),
            new(2.05f, 0.3f, 0.56f, 0.6f, 0.76f, 0.64f, false),
        ],
        WheelRadius: 0.31f, WheelWidth: 0.22f, Track: 0.78f, FrontAxle: 1.28f, RearAxle: -1.3f,
        WingHeight: 0f, WingWidth: 0f, WingChord: 0f, Splitter: false, Fins: false);

    /// <summary>A longer coupé with a long bonnet, a fastback and a small ducktail wing.</summary>
    public static readonly CarShape Gt4 = new(
        "GT4",
        [
            new(-2.25f, 0.24f, 0.72f, 0.82f, 0.9f, 0.76f, false),
            new(-1.95f, 0.2f, 0.8f, 0.92f, 0.94f, 0.78f, false),
            new(-1.3f, 0.18f, 0.82f, 1.14f, 0.96f, 0.6f, true),
            new(-0.4f, 0.18f, 0.84f, 1.28f, 0.96f, 0.62f, true),
            new(0.3f, 0.18f, 0.82f, 1.2f, 0.95f, 0.6f, true),
            new(0.8f, 0.18f, 0.78f, 0.84f, 0.94f, 0.78f, false),
            new(1.85f, 0.2f, 0.68f, 0.72f, 0.9f, 0.76f, false),
            new(2.3f, 0.22f, 0.46f, 0.5f, 0.8f, 0.66f, false),
        ],
        WheelRadius: 0.33f, WheelWidth: 0.26f, Track: 0.84f, FrontAxle: 1.42f, RearAxle: -1.38f,
        WingHeight: 1.0f, WingWidth: 1.5f, WingChord: 0.28f, Splitter: true, Fins: false);

    /// <summary>A wide, low racer with flared arches, a big rear wing on stands and a splitter.</summary>
    public static readonly CarShape Gt3 = new(
        "GT3",
        [
            new(-2.35f, 0.18f, 0.7f, 0.8f, 1.0f, 0.84f, false),
            new(-1.9f, 0.14f, 0.78f, 0.88f, 1.04f, 0.86f, false),
            new(-1.2f, 0.14f, 0.8f, 1.1f, 0.98f, 0.56f, true),
            new(-0.35f, 0.14f, 0.82f, 1.22f, 0.96f, 0.6f, true),
            new(0.3f, 0.14f, 0.8f, 1.14f, 0.96f, 0.58f, true),
            new(0.75f, 0.14f, 0.74f, 0.8f, 1.02f, 0.84f, false),
            new(1.9f, 0.14f, 0.62f, 0.66f, 1.02f, 0.84f, false),
            new(2.4f, 0.14f, 0.36f, 0.4f, 0.94f, 0.76f, false),
        ],
        WheelRadius: 0.35f, WheelWidth: 0.32f, Track: 0.9f, FrontAxle: 1.5f, RearAxle: -1.42f,
        WingHeight: 1.28f, WingWidth: 1.9f, WingChord: 0.42f, Splitter: true, Fins: false);

    /// <summary>A flat, very low prototype with a bubble canopy, fenders over the front wheels that fall to a low nose, a long tail with a fin and a full-width wing.</summary>
    public static readonly CarShape Prototype = new(
        "Prototype",
        [
            new(-2.45f, 0.14f, 0.7f, 0.76f, 0.98f, 0.8f, false),
            new(-1.6f, 0.12f, 0.72f, 0.82f, 1.0f, 0.82f, false),
            new(-0.8f, 0.12f, 0.7f, 0.8f, 1.0f, 0.82f, false),
            new(-0.5f, 0.12f, 0.68f, 1.02f, 0.98f, 0.42f, true),
            new(0.3f, 0.12f, 0.66f, 1.06f, 0.98f, 0.44f, true),
            new(0.85f, 0.12f, 0.62f, 0.84f, 0.98f, 0.4f, true),
            new(1.2f, 0.12f, 0.72f, 0.78f, 1.0f, 0.8f, false),
            new(1.85f, 0.12f, 0.66f, 0.72f, 1.0f, 0.82f, false),
            new(2.15f, 0.12f, 0.46f, 0.52f, 0.98f, 0.8f, false),
            new(2.5f, 0.12f, 0.24f, 0.28f, 0.9f, 0.74f, false),
        ],
        WheelRadius: 0.35f, WheelWidth: 0.34f, Track: 0.86f, FrontAxle: 1.55f, RearAxle: -1.45f,
        WingHeight: 1.02f, WingWidth: 1.98f, WingChord: 0.38f, Splitter: true, Fins: true);
}
