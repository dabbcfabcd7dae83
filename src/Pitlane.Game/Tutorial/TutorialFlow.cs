namespace Pitlane.Game.Tutorial;

/// <summary>What a state's code lets happen after it.</summary>
public enum TutorialFlow
{
    /// <summary>The state's next operations run.</summary>
    Continue,

    /// <summary>The state is over (it advanced or jumped); its other operations are skipped.</summary>
    Stop,

    /// <summary>As <see cref="Stop"/>, and the screens are not asked to update their tutorial buttons.</summary>
    EndRun,

    /// <summary>The state's code runs again next frame before the operations after it (something on screen must go first).</summary>
    Wait,
}
