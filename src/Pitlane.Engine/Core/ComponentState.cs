namespace Pitlane.Engine;

/// <summary>Where a component stands in its lifecycle; code asks this instead of guessing.</summary>
public enum ComponentState
{
    /// <summary>Added to an object that has never been active in the hierarchy; Awake has not run.</summary>
    Added,
    /// <summary>Awake has run; Start has not.</summary>
    Awoken,
    /// <summary>Start has run; the component receives per-frame calls while active and enabled.</summary>
    Started,
    /// <summary>Destroyed: no callbacks any more, <see cref="Objects.IsAlive"/> is false.</summary>
    Destroyed,
}
