using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Animation;

/// <summary>
/// A named piece of motion: a tween made afresh for every play (so it starts from where its
/// targets are), a length, and events at set times. A clip with no tween is a pure timer, which
/// is how a state that only waits for its end event is written.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<Tween>? _build;
    private readonly List<(float Time, string Name, Action? Callback)> _events = [];

    public AnimationClip(string name, float length, Func<Tween>? build = null, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsFinite(length) ? Math.Max(0f, length) : 0f;
        _build = build;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<(float Time, string Name, Action? Callback)> Events => _events;

    /// <summary>An event at a time of the clip; the name is also raised on the machine's event.</summary>
    public AnimationClip AddEvent(float time, string name, Action? callback = null)
    {
        _events.Add((Math.Clamp(time, 0f, Length), name, callback));
        return this;
    }

    /// <summary>The tween to play, run by the machine and by no manager.</summary>
    internal Tween? BuildTween()
    {
        if (_build is null)
        {
            return null;
        }
        var tween = _build();
        tween.Manager?.Detach(tween);
        tween.Pause();
        return tween;
    }
}
