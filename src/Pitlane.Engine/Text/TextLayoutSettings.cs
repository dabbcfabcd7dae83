namespace Pitlane.Engine.Text;

/// <summary>How a text is fitted into its box.</summary>
public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    TextAlignment Alignment = TextAlignment.UpperLeft,
    bool Wrap = true,
    bool BestFit = false,
    float MinSize = 10f,
    float MaxSize = 0f,
    float LineSpacing = 1f);
