namespace Pitlane.Game.Foundation;

public sealed class OnTutoStateLoaded : IGameEvent
{
    public bool newUser;

    public OnTutoStateLoaded(bool newUser)
    {
        this.newUser = newUser;
    }
}
