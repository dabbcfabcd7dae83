/*
 * Covers reuse of pooled objects and the cache of loaded resources, both inside an engine made for
 * the single test. Pool tests start from one template component and follow its instances out and
 * back through ReturnToPoot. Cache tests register or ship a resource and then load it through
 * ResourcesCache.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly EngineScope _engine = new();
    /// <summary>
    /// Fields initialise in the order written, so this must stay below _engine for the template to
    /// be created in that engine.
    /// </summary>
    private readonly Marker _template = new SceneObject("Marker").AddComponent<Marker>();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void An_empty_pool_makes_instances_and_gives_back_the_one_returned_last()
    {
        var first = _template.GetPooledInstance<Marker>();
        var second = _template.GetPooledInstance<Marker>();
        first.ReturnToPoot();
        second.ReturnToPoot();

        // Returned instances come back last in, first out: second was returned after first, so it
        // is handed out and first stays inactive.
        var again = _template.GetPooledInstance<Marker>();

        Assert.NotSame(first, second);
        Assert.Same(second, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first.Pool, second.Pool);
        Assert.Equal("Marker Pool", first.Pool!.SceneObject.Name);
        Assert.Same(first.Pool.Transform, first.Transform.Parent);
        Assert.Single(Objects.FindAll<ObjectPool>());
    }

    [Fact]
    public void An_instance_without_a_live_pool_is_destroyed_on_return()
    {
        var made = _template.GetPooledInstance<Marker>();
        // Instantiated directly, so it never had a pool, whereas the other instance loses its pool
        // on the next line.
        var loose = Objects.Instantiate(_template);
        Objects.DestroyImmediate(made.Pool!.SceneObject);

        made.ReturnToPoot();
        loose.ReturnToPoot();
        _engine.Host.RunFrame();

        Assert.False(Objects.IsAlive(made.SceneObject));
        Assert.False(Objects.IsAlive(loose.SceneObject));
    }

    [Fact]
    public void A_template_of_another_kind_is_an_error()
    {
        // The template is a Marker, and its copy cannot be handed out as Other.
        Assert.Throws<InvalidCastException>(() => _template.GetPooledInstance<Other>());
    }

    [Fact]
    public void The_cache_keeps_a_resource_until_it_is_released_and_then_loads_it_again()
    {
        var first = new SceneObject("Clip holder");
        Resources.RegisterAsset("Sounds/click", first);
        _engine.Ship("Texts/tip.txt", "Brake late");

        Assert.Same(first, ResourcesCache.Instance.Load<SceneObject>("Sounds/click"));
        Assert.Equal("Brake late", ResourcesCache.Instance.Load("Texts/tip"));
        // The path leads to a scene object, so asking for text gives null instead of a failed
        // cast.
        Assert.Null(ResourcesCache.Instance.Load<string>("Sounds/click"));

        // The cached object is now dead, so the next load has to return the newly registered one.
        Objects.DestroyImmediate(first);
        var second = new SceneObject("Clip holder again");
        Resources.RegisterAsset("Sounds/click", second);

        Assert.Same(second, ResourcesCache.Instance.LoadLocalResource<SceneObject>("Sounds/click"));
        ResourcesCache.Clear();
        Assert.Equal(0, ResourcesCache.Instance.Count);
    }

    [Fact]
    public void A_second_cache_warns_and_leaves_the_first_registered()
    {
        // Reading Instance first makes sure a cache exists before the second one is added.
        var first = ResourcesCache.Instance;
        _engine.ClearLog();

        var second = new SceneObject("Another cache").AddComponent<ResourcesCache>();
        _engine.Host.RunFrame();

        Assert.Same(first, ResourcesCache.Instance);
        Assert.False(Objects.IsAlive(second));
        Assert.Equal(["Warning: A ResourcesCache component already exists!"], _engine.Lines);
    }

    private sealed class Marker : PooledObject
    {
    }

    private sealed class Other : PooledObject
    {
    }
}
