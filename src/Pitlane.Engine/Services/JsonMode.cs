namespace Pitlane.Engine;

/// <summary>The ways game data is read from JSON.</summary>
public enum JsonMode
{
    /// <summary>
    /// Value records: public fields and properties by their exact-case names; unknown keys are
    /// ignored and missing keys keep what the constructor set.
    /// </summary>
    Record,

    /// <summary>Case-insensitive names; enums by name or by number; numbers also from strings.</summary>
    CaseInsensitive,

    /// <summary>Unknown members ignored and nulls skipped, so a null never overwrites a default.</summary>
    Lenient,
}
