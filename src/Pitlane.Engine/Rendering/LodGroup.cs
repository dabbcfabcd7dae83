namespace Pitlane.Engine.Rendering;

/// <summary>
/// Detail levels of one object (a car, a garage building): level i's renderers show while the
/// object fills at least <c>ScreenHeights[i]</c> of the picture's height (levels from the most
/// detailed, thresholds falling); below the last threshold the object is not drawn.
/// <see cref="Force"/> pins a level (0 detailed, 1 simplified...); <c>Force(-1)</c> goes back to
/// choosing by size; a level past the last is clamped and logged.
/// </summary>
public sealed class LodGroup : Component
{
    private List<(float ScreenHeight, List<MeshRenderer> Renderers)> _levels = [];

    /// <summary>The object's size in world units used to measure it on screen.</summary>
    public float Size { get; set; } = 4f;

    /// <summary>The pinned level, or -1 when the level follows the size on screen.</summary>
    public int ForcedLevel { get; private set; } = -1;

    public int LevelCount => _levels.Count;

    /// <summary>Adds the next, less detailed level: its renderers and the least share of the picture's height it shows at.</summary>
    public LodGroup AddLevel(float screenHeight, params MeshRenderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var level = _levels.Count;
        foreach (var renderer in renderers)
        {
            renderer.Lod = (this, level);
        }
        _levels.Add((screenHeight, [.. renderers]));
        return this;
    }

    public void Force(int level)
    {
        if (level < 0)
        {
            ForcedLevel = -1;
            return;
        }
        var last = Math.Max(0, _levels.Count - 1);
        if (level > last)
        {
            Log.Warning($"Detail level {level} asked of \"{Name}\", which has levels 0 to {last}; level {last} shown.");
            level = last;
        }
        ForcedLevel = level;
    }

    /// <summary>The share of a view's picture height the object fills.</summary>
    public float ScreenHeight(CameraView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.Projection == Projection.Orthographic)
        {
            return Size / Math.Max(2f * view.OrthographicSize, 1e-4f);
        }
        var distance = System.Numerics.Vector3.Distance(RenderPose.Position(Transform), view.Position);
        var height = 2f * distance * MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        return Size / Math.Max(height, 1e-4f);
    }

    /// <summary>The level a view shows, or -1 when the object is too small to draw.</summary>
    public int LevelFor(CameraView view)
    {
        if (ForcedLevel >= 0)
        {
            return ForcedLevel;
        }
        var share = ScreenHeight(view);
        for (var i = 0; i < _levels.Count; i++)
        {
            if (share >= _levels[i].ScreenHeight)
            {
                return i;
            }
        }
        return -1;
    }

    // A copy (a race car put on a podium) would otherwise share the original's levels, and its
    // renderers would go on following the original: drawn at the level the original's distance
    // picks, deaf to the copy's own Force. Each renderer of the copied tree joins the copy's group.
    protected internal override void OnCloned(Component original)
    {
        var source = (LodGroup)original;
        _levels = [];
        foreach (var (screenHeight, renderers) in source._levels)
        {
            var level = _levels.Count;
            var copies = new List<MeshRenderer>(renderers.Count);
            foreach (var renderer in renderers)
            {
                if (Counterpart(source.Transform, renderer, Transform) is { } copy)
                {
                    copy.Lod = (this, level);
                    copies.Add(copy);
                }
            }
            _levels.Add((screenHeight, copies));
        }
    }

    // The renderer at the same place of the copied tree: the same child steps down from the group's
    // object, the same place among that object's renderers.
    private static MeshRenderer? Counterpart(Transform sourceRoot, MeshRenderer renderer, Transform copyRoot)
    {
        var steps = new List<int>();
        for (var node = renderer.Transform; node != sourceRoot; node = node.Parent)
        {
            if (node.Parent is null)
            {
                return null;
            }
            steps.Add(node.SiblingIndex);
        }
        var target = copyRoot;
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            if (steps[i] >= target.ChildCount)
            {
                return null;
            }
            target = target.GetChild(steps[i]);
        }
        var index = Array.IndexOf(renderer.SceneObject.GetComponents<MeshRenderer>(), renderer);
        var candidates = target.SceneObject.GetComponents<MeshRenderer>();
        return index >= 0 && index < candidates.Length ? candidates[index] : null;
    }

    protected internal override void OnDestroy()
    {
        foreach (var (_, renderers) in _levels)
        {
            foreach (var renderer in renderers)
            {
                if (renderer.Lod.Group == this)
                {
                    renderer.Lod = default;
                }
            }
        }
    }
}
