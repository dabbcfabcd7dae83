using System.Text;

namespace Pitlane.Game.Foundation;

public static class StringBuilderExtension
{
    /// <summary>
    /// The builder's characters without a copy when the builder holds them in one block (a builder
    /// made with its final capacity always does); otherwise one copy is made.
    /// </summary>
    public static ReadOnlyMemory<char> GarbageFreeString(this StringBuilder sb)
    {
        ReadOnlyMemory<char> first = default;
        var blocks = 0;
        foreach (var chunk in sb.GetChunks())
        {
            if (++blocks == 1)
            {
                first = chunk;
            }
            else
            {
                return sb.ToString().AsMemory();
            }
        }

        return first;
    }
}
