using Pitlane.Game.Hq.Onboarding;

namespace Pitlane.Game.Tutorial;

/// <summary>
/// One thing a tutorial state does on entering: an overlay operation (anchors named, found when
/// the step runs), a pause of the race, an analytics event, a timed advance or a piece of code.
/// </summary>
public abstract record TutorialOp
{
    /// <summary>The anchor the operation needs on screen, if any.</summary>
    public virtual string? Anchor => null;

    /// <summary>The text key the operation shows, if any.</summary>
    public virtual string? TextKey => null;

    public sealed record Open : TutorialOp;

    public sealed record Close : TutorialOp;

    /// <summary>Darkens the screen outside the rectangle (screen fractions from the top, bottom, left and right).</summary>
    public sealed record Mask(float Top, float Bottom, float Left, float Right) : TutorialOp;

    public sealed record HideTop(float Ratio) : TutorialOp;

    public sealed record Highlight(string Element, bool Light, bool Transparent, bool Blink, bool LongBeam, float Width) : TutorialOp
    {
        public override string? Anchor => Element;
    }

    /// <summary>A pointing bubble anchored at an element; <paramref name="OnClose"/> runs once the player closes it.</summary>
    public sealed record Text(string Key, string Element, BubbleAlignment Alignment, bool Closable, bool Sliding, int Offset, Action<TutorialDirector, int>? OnClose = null) : TutorialOp
    {
        public override string? Anchor => Element;

        public override string? TextKey => Key;
    }

    /// <summary>
    /// The host's big speech; <paramref name="OnClose"/> runs once the player closes it. With
    /// <paramref name="Stand"/> the host speaks from that element, a spot its screen keeps free
    /// for it; without, from the bottom right.
    /// </summary>
    public sealed record BigText(string Key, bool Closable, Action<TutorialDirector, int>? OnClose, string? Stand = null) : TutorialOp
    {
        public override string? Anchor => Stand;

        public override string? TextKey => Key;
    }

    public sealed record Bubble(string Key, bool Closable) : TutorialOp
    {
        public override string? TextKey => Key;
    }

    /// <summary>Names what the player is to press next without lifting it (the card to swap in).</summary>
    public sealed record Point(string Element) : TutorialOp
    {
        public override string? Anchor => Element;
    }

    /// <summary>The darkening catches every touch outside what is lifted.</summary>
    public sealed record Block : TutorialOp;

    public sealed record Pause : TutorialOp;

    public sealed record Resume : TutorialOp;

    public sealed record Event(string Name) : TutorialOp;

    /// <summary>The script's own timed advance from this state, whether or not another is pending.</summary>
    public sealed record AdvanceAfter(float Seconds) : TutorialOp;

    /// <summary>Code of the state; its answer says whether the rest of the state's operations run.</summary>
    public sealed record Do(string What, Func<TutorialDirector, int, TutorialFlow> Action) : TutorialOp;
}
