/*
 * Sums opposite edge insets: Left 4 and Right 6 give Horizontal 10.
 */
namespace Pitlane.Engine.Ui;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
