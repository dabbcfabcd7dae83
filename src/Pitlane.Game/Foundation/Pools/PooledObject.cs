using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Base of anything that can be recycled through an <see cref="ObjectPool"/> instead of made and destroyed.</summary>
public class PooledObject : Component
{
    /// <summary>The pool this instance belongs to; none for an instance made outside a pool.</summary>
    public ObjectPool? Pool;

    /// <summary>On a template: the pool that serves it, made on first use.</summary>
    private ObjectPool? poolInstanceForPrefab;

    /// <summary>Called on a template: an instance of it, reused from its pool when one is waiting.</summary>
    /// <exception cref="InvalidCastException">The template is not a <typeparamref name="T"/>.</exception>
    public T GetPooledInstance<T>()
        where T : PooledObject
    {
        if (!Objects.IsAlive(poolInstanceForPrefab))
        {
            poolInstanceForPrefab = ObjectPool.GetPool(this);
        }

        return (T)poolInstanceForPrefab!.GetObject();
    }

    /// <summary>Gives the instance back to its pool, or destroys its object when the pool is gone.</summary>
    public void ReturnToPoot()
    {
        if (Objects.IsAlive(Pool))
        {
            Pool!.AddObject(this);
        }
        else
        {
            Objects.Destroy(SceneObject);
        }
    }
}
