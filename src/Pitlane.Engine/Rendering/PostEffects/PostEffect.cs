namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>
/// A picture effect a camera applies to what it drew, in the order of <see cref="Camera.PostEffects"/>.
/// Switched off effects are skipped.
/// </summary>
public abstract class PostEffect
{
    public bool Enabled { get; set; } = true;

    /// <summary>A short text of the effect and its values, for frame records and logs.</summary>
    public abstract string Describe();
}
