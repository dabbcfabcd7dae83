using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Puts call-to-action markers on chosen interface elements: a light sweeping across the
/// element, masked by the element's own picture so it follows its shape. One manager for the
/// whole game, kept across scenes.
/// </summary>
public sealed class CallToActionManager : Component
{
    public const string MissingImageWarning = "Couldn't find an image to use as mask in either parent or its first child.";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<CallToActionManager> s_perRuntime = new();


    private static CallToActionManager? s_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    /// <summary>Template of a marker: an image used as the mask, with one child.</summary>
    public SceneObject? m_callToActionPrefab;

    public Stack<SceneObject> m_lastCreated = new();

    public static CallToActionManager Instance => s_instance is { } alive && Objects.IsAlive(alive) ? alive : Create();

    public Stack<SceneObject> LastCreated => m_lastCreated;

    private static CallToActionManager Create()
    {
        var holder = new SceneObject("CallToActionManager");
        return holder.AddComponent<CallToActionManager>();
    }

    protected override void Awake()
    {
        if (s_instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this))
        {
            Objects.Destroy(SceneObject);
            return;
        }

        s_instance = this;
        Objects.KeepAcrossScenes(SceneObject);
        m_callToActionPrefab ??= BuildTemplate(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public void CreateNew(SceneObject parent) => CreateNew([parent]);

    /// <summary>A marker on each parent, in order, after the earlier markers are removed.</summary>
    public void CreateNew(IReadOnlyList<SceneObject> parents)
    {
        ArgumentNullException.ThrowIfNull(parents);
        if (m_lastCreated.Count > 0)
        {
            DestroyLast();
        }

        if (m_callToActionPrefab is not { } template)
        {
            return;
        }

        foreach (var parent in parents)
        {
            var marker = Objects.Instantiate(template, parent.Transform);
            marker.SetActive(true);
            m_lastCreated.Push(marker);
            SetUp(marker, parent);
        }
    }

    public void DestroyLast()
    {
        foreach (var marker in m_lastCreated)
        {
            if (Objects.IsAlive(marker))
            {
                Objects.DestroyImmediate(marker);
            }
        }

        m_lastCreated = new Stack<SceneObject>();
    }

    private static void SetUp(SceneObject marker, SceneObject parent)
    {
        // The marker itself is a child by now: the first child asked for is the parent's own.
        var source = parent.GetComponent<Image>();
        if (source is null && parent.Transform.ChildCount > 0 && parent.Transform.GetChild(0).SceneObject is { } first && !ReferenceEquals(first, marker))
        {
            source = first.GetComponent<Image>();
        }

        if (source is null)
        {
            Log.Warning(MissingImageWarning);
            return;
        }

        var image = marker.GetComponent<Image>()!;
        image.Sprite = source.Sprite;
        image.Type = source.Type;
        var rect = marker.GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var shapeTransform = source.Transform;
        marker.Transform.LocalRotation = shapeTransform.LocalRotation;
        marker.Transform.LocalScale = shapeTransform.LocalScale;
        if (marker.Transform.ChildCount > 0 && marker.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() is { } child)
        {
            child.SizeDelta = new Vector2(1000f, 0f);
            child.Transform.LocalRotation = Quaternion.Inverse(shapeTransform.LocalRotation);
            var s = shapeTransform.LocalScale;
            child.Transform.LocalScale = ScaleMath.Divide(Vector3.One, s);
        }
    }

    /// <summary>The marker: an invisible mask in the element's shape holding a light band that sweeps across.</summary>
    private static SceneObject BuildTemplate(SceneObject holder)
    {
        OnboardingArt.Ensure(SpriteRegistry.Current);
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = -1;
        var marker = UiFactory.Image(canvas, "CallToAction", Engine.Rendering.Color.White);
        marker.RaycastTarget = false;
        var mask = marker.SceneObject.AddComponent<Mask>();
        mask.UseSpriteShape = true;
        mask.ShowMaskGraphic = false;
        var band = UiFactory.Image(marker, "Shine", Palette.HighlightLight with { A = 0.6f }, OnboardingArt.Glow);
        band.RaycastTarget = false;
        band.RectTransform.AnchorMin = new Vector2(0f, 0f);
        band.RectTransform.AnchorMax = new Vector2(0f, 1f);
        band.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        band.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        band.SceneObject.AddComponent<MarkerShine>();
        marker.SceneObject.SetActive(false);
        return marker.SceneObject;
    }
}
