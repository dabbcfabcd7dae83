/*
 * Reports loaded tutorial state and whether the user is new; listeners are optional.
 */
namespace Pitlane.Game.Foundation;

[HeardIfWanted]
public sealed class OnTutoStateLoaded : IGameEvent
{
    public bool newUser;

    public OnTutoStateLoaded(bool newUser)
    {
        this.newUser = newUser;
    }
}
