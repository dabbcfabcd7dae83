namespace Pitlane.Backend.Server.Progression;

/// <summary>The kind of race a race key was opened for: daily and seasonal races stake no league points.</summary>
public enum SpecialRace
{
    None = 0,

    /// <summary>A seasonal race: no league points either way.</summary>
    Seasonal = 1,

    /// <summary>A daily race: no gains at all, its challenge pays it.</summary>
    Daily = 2,
}
