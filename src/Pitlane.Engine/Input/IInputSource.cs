namespace Pitlane.Engine;

/// <summary>A host's input device: fills the frame's raw state at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Writes what is held now; <paramref name="frame"/> still holds the previous frame's values.</summary>
    void Poll(InputFrame frame);
}
