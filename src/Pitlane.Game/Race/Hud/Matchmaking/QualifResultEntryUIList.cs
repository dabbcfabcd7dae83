using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Hud;

/// <summary>The matchmaking overlay's result rows on the shared pooled list.</summary>
public sealed class QualifResultEntryUIList : BaseList<QualifResultEntry>
{
}
