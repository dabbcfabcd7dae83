namespace Pitlane.Engine.Rendering;

/// <summary>
/// Detail levels of one object (a car, a garage building): level i's renderers show while the
/// object fills at least <c>ScreenHeights[i]</c> of the picture's height (levels from the most
/// detailed, thresholds falling); below the last threshold the object is not drawn.
/// <see cref="Force"/> pins a level (0 detailed, 1 simplified...); <c>Force(-1)</c> goes back to
/// choosing by size; a level past the last is clamped and logged. A renderer added to consecutive
/// levels shows at all of them (parts the simpler level keeps as they are).
/// </summary>
public sealed class LodGroup : Component
{
    private List<(float ScreenHeight, List<MeshRenderer> Renderers)> _levels = [];

    /// <summary>The object's size in world units used to measure it on screen.</summary>
    public float Size { get; set; } = 4f;

    /// <summary>The pinned level, or -1 when the level follows the size on screen.</summary>
    public int ForcedLevel { get; private set; } = -1;

    public int LevelCount => _levels.Count;

    /// <summary>
    /// How far (a share of a threshold) the object's size must pass a threshold before the level
    /// changes: a car holding its distance right at a threshold would otherwise swap levels
    /// frame after frame as it sways. Each camera keeps the level it showed last.
    /// </summary>
    public float Margin { get; set; }

    // The level each camera showed last; a handful of cameras at most look at one object.
    private List<(Camera Camera, int Level)> _shown = [];
    private const int MaxCamerasKept = 8;

    /// <summary>Adds the next, less detailed level: its renderers and the least share of the picture's height it shows at.</summary>
    public LodGroup AddLevel(float screenHeight, params MeshRenderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var level = _levels.Count;
        foreach (var renderer in renderers)
        {
            Join(renderer, level);
        }
        _levels.Add((screenHeight, [.. renderers]));
        return this;
    }

    private void Join(MeshRenderer renderer, int level) =>
        renderer.Lod = renderer.Lod.Group == this && renderer.Lod.Last == level - 1 ? (this, renderer.Lod.Level, level) : (this, level, level);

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
        ArgumentNullException.ThrowIfNull(view);
        if (ForcedLevel >= 0)
        {
            return ForcedLevel;
        }
        // A loop, not FindIndex: its lambda would allocate for every renderer every frame.
        var slot = -1;
        for (var i = 0; i < _shown.Count && slot < 0; i++)
        {
            slot = _shown[i].Camera == view.Camera ? i : -1;
        }
        var level = Choose(ScreenHeight(view), slot >= 0 ? _shown[slot].Level : null);
        if (slot >= 0)
        {
            _shown[slot] = (view.Camera, level);
        }
        else
        {
            if (_shown.Count >= MaxCamerasKept)
            {
                _shown.RemoveAt(0);
            }
            _shown.Add((view.Camera, level));
        }
        return level;
    }

    /// <summary>
    /// The level for a share of the picture's height after <paramref name="shown"/> (none on
    /// the first look): the shown level's own threshold and those below it are lowered by the
    /// margin, the thresholds above it raised, so a level holds until the size clearly leaves it.
    /// The answer for a share does not change when asked again with it as the shown level.
    /// </summary>
    public int Choose(float share, int? shown)
    {
        for (var i = 0; i < _levels.Count; i++)
        {
            var scale = shown is not { } was ? 1f : was >= 0 && was <= i ? 1f - Margin : 1f + Margin;
            if (share >= _levels[i].ScreenHeight * scale)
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
        _shown = [];
        foreach (var (screenHeight, renderers) in source._levels)
        {
            var level = _levels.Count;
            var copies = new List<MeshRenderer>(renderers.Count);
            foreach (var renderer in renderers)
            {
                if (Counterpart(source.Transform, renderer, Transform) is { } copy)
                {
                    Join(copy, level);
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
