using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// The one hidden window of the test run, opened on first use and closed when the tests end. The
/// native layer must be called from the thread that opened the window, while test methods may run
/// on any thread: every piece of window work is handed to the window's own thread and waited for.
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const int Width = 200;
    public const int Height = 400;

    private readonly BlockingCollection<Action> _work = [];
    private Thread? _thread;
    private RaylibHost? _host;

    /// <summary>Runs <paramref name="body"/> with the window on the window's thread; its failures come back to the caller.</summary>
    public void Run(Action<RaylibHost> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        StartOnce();
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _host ??= RaylibHost.Open(new RaylibHostOptions { Width = Width, Height = Height, Hidden = true, Sound = false, FitToMonitor = false });
                body(_host);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private void StartOnce()
    {
        if (_thread is not null)
        {
            return;
        }
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
            {
                work();
            }
            _host?.Dispose();
        })
        {
            IsBackground = true,
            Name = "Window",
        };
        _thread.Start();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join();
        _work.Dispose();
    }
}
