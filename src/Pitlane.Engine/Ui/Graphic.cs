using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>Something drawn on a canvas: an image, a picture or a text. It can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The tint a widget's state (hovered, pressed, disabled) lays over the colour; the colour itself stays the caller's.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Whether the pointer can hit it (a decoration over a button sets this off).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha; tweens fade through this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (SceneObject.Layer == Layers.Default)
        {
            SceneObject.Layer = Layers.UI;
        }
    }

    /// <summary>Adds this graphic's triangles or characters to the frame's UI picture.</summary>
    protected internal abstract void Populate(UiDrawContext context);
}
