using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A ribbon left behind the object (the glowing line of an attacking car): points are laid while
/// <see cref="Emitting"/> and live <see cref="Lifetime"/> seconds; the ribbon faces the camera,
/// narrows from <see cref="StartWidth"/> to <see cref="EndWidth"/> and is coloured by
/// <see cref="Gradient"/> from the newest point (0) to the oldest (1). It follows the object's shown
/// pose, so it stays on an interpolated car.
/// </summary>
public sealed class TrailRenderer : Component, IDrawSource
{
    private Vector3[] _points = [];
    private float[] _born = [];
    private int _head;
    private int _count;
    private EffectMesh? _mesh;

    public float Lifetime { get; set; } = 0.6f;

    public float StartWidth { get; set; } = 0.25f;

    public float EndWidth { get; set; }

    /// <summary>A new point once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.4f;

    /// <summary>Most points held; the oldest go first.</summary>
    public int MaxPoints { get; set; } = 64;

    public bool Emitting { get; set; } = true;

    public ColorGradient Gradient { get; set; } = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));

    public Material Material { get; set; } = new("Trail", Color.White, MaterialKind.Line) { Additive = true };

    public int PointCount => _count;

    Component IDrawSource.Owner => this;

    /// <summary>Drops every point (after a teleport).</summary>
    public void Clear() => _count = 0;

    void IDrawSource.Prepare(RenderFrame frame)
    {
        Ensure();
        var now = Time.GameTime;
        // The oldest points expire first.
        while (_count > 0 && now - _born[Index(_count - 1)] > Lifetime)
        {
            _count--;
        }
        var here = RenderPose.Position(Transform);
        if (Emitting)
        {
            if (_count == 0 || Vector3.DistanceSquared(_points[_head], here) >= MinVertexDistance * MinVertexDistance)
            {
                _head = (_head + 1) % _points.Length;
                _count = Math.Min(_count + 1, _points.Length);
            }
            // The newest point rides on the object.
            _points[_head] = here;
            _born[_head] = now;
        }
        var mesh = _mesh!;
        mesh.Begin();
        var view = EffectView.Find(SceneObject.Runtime.Render);
        for (var i = 0; i + 1 < _count; i++)
        {
            var a = _points[Index(i)];
            var b = _points[Index(i + 1)];
            var ta = Math.Clamp((now - _born[Index(i)]) / Math.Max(Lifetime, 1e-3f), 0f, 1f);
            var tb = Math.Clamp((now - _born[Index(i + 1)]) / Math.Max(Lifetime, 1e-3f), 0f, 1f);
            var along = b - a;
            var side = Vector3.Cross(along, view.Eye - a);
            if (side.LengthSquared() < 1e-10f)
            {
                continue;
            }
            side = Vector3.Normalize(side);
            var wa = side * (Width(ta) * 0.5f);
            var wb = side * (Width(tb) * 0.5f);
            mesh.Add(a - wa, b - wb, b + wb, a + wa, Gradient.Evaluate(ta), Gradient.Evaluate(tb));
        }
        mesh.Commit();
        frame.Counts.TrailPoints += _count;
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        if (_mesh is { Count: > 0 } mesh)
        {
            draws.Add(new MeshDraw(mesh.Mesh, Material, Matrix4x4.Identity, SceneObject.Layer, SceneObject, 0, false) { Middle = mesh.Middle });
        }
    }

    private float Width(float t) => StartWidth + ((EndWidth - StartWidth) * t);

    /// <summary>The i-th newest point's slot.</summary>
    private int Index(int i) => ((_head - i) % _points.Length + _points.Length) % _points.Length;

    private void Ensure()
    {
        var cap = Math.Max(2, MaxPoints);
        if (_points.Length != cap)
        {
            _points = new Vector3[cap];
            _born = new float[cap];
            _count = 0;
            _head = 0;
            _mesh = new EffectMesh(Name + " trail", cap);
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
