namespace Pitlane.Game.Foundation;

/// <summary>
/// Marks a game event that tells whoever happens to care: it is raised whether or not a screen
/// that listens is open (the boot's loads, the headquarters' page changes, a race's pit calls
/// with no race screen drawn), so raising it with nobody listening is normal and the bus notes it
/// at debug level only. An unmarked event with nobody listening is still a warning: something
/// that should have heard it did not.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HeardIfWantedAttribute : Attribute;
