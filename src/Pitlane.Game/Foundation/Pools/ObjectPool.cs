using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Instances of one template waiting inactive under the pool's own object, reused last in, first out.</summary>
public class ObjectPool : Component
{
    public PooledObject? template;

    private readonly List<PooledObject> availableObjects = [];

    public int AvailableCount => availableObjects.Count;

    /// <summary>A new pool for the template, on its own object named after the template followed by " Pool".</summary>
    public static ObjectPool GetPool(PooledObject template)
    {
        var pool = new SceneObject(template.SceneObject.Name + " Pool").AddComponent<ObjectPool>();
        pool.template = template;
        return pool;
    }

    public PooledObject GetObject()
    {
        if (availableObjects.Count == 0)
        {
            var made = Objects.Instantiate(template!, Transform, worldPositionStays: false);
            made.Pool = this;
            return made;
        }

        var last = availableObjects[^1];
        availableObjects.RemoveAt(availableObjects.Count - 1);
        last.SceneObject.SetActive(true);
        return last;
    }

    public void AddObject(PooledObject obj)
    {
        obj.SceneObject.SetActive(false);
        availableObjects.Add(obj);
    }
}
