using Pitlane.Game.Player;

namespace Pitlane.Game.Tutorial;

/// <summary>One row of the tutorial script: a state, its overlay, what it does on entering and what moves it on.</summary>
public sealed record TutorialStep(TutorialState State, TutorialOverlay Overlay, IReadOnlyList<TutorialOp> Ops, string AdvancedBy)
{
    public IEnumerable<string> Anchors => Ops.Select(o => o.Anchor).OfType<string>();

    public IEnumerable<string> TextKeys => Ops.Select(o => o.TextKey).OfType<string>();

    public IEnumerable<string> Events => Ops.OfType<TutorialOp.Event>().Select(e => e.Name);
}
