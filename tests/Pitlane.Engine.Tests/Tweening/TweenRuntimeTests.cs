using Pitlane.Engine.Hosting;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Tests.Tweening;

public sealed class TweenRuntimeTests
{
    // Two games in one process (the tests run many side by side): a frame of one must not move
    // the other's tweens, or animations run at twice their speed and lists are shared across threads.
    [Fact]
    public void Each_runtime_runs_only_the_tweens_made_while_it_was_current()
    {
        using var first = new HeadlessHost(EngineOptions.ForTests(Path.GetTempPath()));
        first.Runtime.MakeCurrent();
        _ = new SceneObject("Tweens").AddComponent<TweenRunner>();
        var a = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);

        using var second = new HeadlessHost(EngineOptions.ForTests(Path.GetTempPath()));
        second.Runtime.MakeCurrent();
        _ = new SceneObject("Tweens").AddComponent<TweenRunner>();
        var b = 0f;
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.NotSame(first.Runtime.Tweens, second.Runtime.Tweens);

        second.RunFrame(0.1);
        Assert.Equal(0f, a);
        Assert.Equal(0.1f, b, 3);

        first.Runtime.MakeCurrent();
        first.RunFrame(0.2);
        Assert.Equal(0.2f, a, 3);
        Assert.Equal(0.1f, b, 3);
    }
}
