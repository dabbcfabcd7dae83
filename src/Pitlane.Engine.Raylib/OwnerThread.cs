namespace Pitlane.Engine.Raylib;

/// <summary>
/// The thread that opened the window, which is the only one the native layer may be called from
/// (other platforms than this one refuse, or crash, when it is called from elsewhere). A call from
/// another thread fails loudly here instead of corrupting the graphics state.
/// </summary>
internal readonly struct OwnerThread()
{
    private readonly int _id = Environment.CurrentManagedThreadId;

    public void Require(string what)
    {
        if (Environment.CurrentManagedThreadId != _id)
        {
            throw new InvalidOperationException($"{what} must be called on the window's thread; hand the work to the frame thread first.");
        }
    }
}
