/*
 * Animates single properties of transforms and UI elements. Each extension method hands Tweens a
 * getter and a setter closed over the object, with the end and the duration, and Target then ties
 * the tween to that object and returns it for chaining. The target is the very component the
 * method was called on, so a fade started on a Graphic is not found by killing with its
 * RectTransform. Tweens of different properties of one component share that target.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Tweens of transforms and UI elements, each targeting the object it changes so that
/// <see cref="Tweens.Kill(object, bool)"/> with that object stops it.
/// </summary>
public static class UiTweens
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    /// <summary>
    /// Grows all three axes to the same factor: an end of 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>Local Euler angles in degrees, blended angle by angle (a turn of 360 spins once).</summary>
    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 endEuler, float duration) =>
        Target(Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration), t);

    public static Tweener<Vector3> JumpTo(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Target(Tweens.Jump(() => t.Position, v => t.Position = v, end, height, jumps, duration), t);

    /// <summary>
    /// The caller's list of points is handed on as it is, unlike in AnchorPathTo, which builds its
    /// own.
    /// </summary>
    public static Tweener<Vector3> PathTo(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Target(Tweens.Path(() => t.Position, v => t.Position = v, points, duration, type, resolution), t);

    /// <summary>Moves a UI element's pivot to a point of its canvas (units, y up).</summary>
    public static Tweener<Vector2> MoveTo(this RectTransform r, Vector2 canvasPoint, float duration) =>
        Target(Tweens.To(() => r.CanvasPosition, v => r.CanvasPosition = v, canvasPoint, duration), r);

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform r, Vector2 end, float duration) =>
        Target(Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration), r);

    /// <summary>
    /// Tweens.Jump works on 3D points, so the anchored position is lifted to Z 0 and Z is dropped
    /// again on writing. That is why the result is a Vector3 tweener.
    /// </summary>
    public static Tweener<Vector3> AnchorJumpTo(this RectTransform r, Vector2 end, float height, int jumps, float duration) =>
        Target(Tweens.Jump(() => new Vector3(r.AnchoredPosition, 0f), v => r.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(end, 0f), height, jumps, duration), r);

    /// <summary>
    /// ToList converts the points at once, so later changes to the caller's list do not reach the
    /// tween.
    /// </summary>
    public static Tweener<Vector3> AnchorPathTo(this RectTransform r, IReadOnlyList<Vector2> points, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Target(Tweens.Path(() => new Vector3(r.AnchoredPosition, 0f), v => r.AnchoredPosition = new Vector2(v.X, v.Y), points.Select(p => new Vector3(p, 0f)).ToList(), duration, type, resolution), r);

    public static Tweener<Vector2> SizeTo(this RectTransform r, Vector2 end, float duration) =>
        Target(Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration), r);

    /// <summary>
    /// Moves one anchor corner only; shifting the whole anchor rectangle takes an AnchorMinTo
    /// beside it.
    /// </summary>
    public static Tweener<Vector2> AnchorMaxTo(this RectTransform r, Vector2 end, float duration) =>
        Target(Tweens.To(() => r.AnchorMax, v => r.AnchorMax = v, end, duration), r);

    public static Tweener<Vector2> AnchorMinTo(this RectTransform r, Vector2 end, float duration) =>
        Target(Tweens.To(() => r.AnchorMin, v => r.AnchorMin = v, end, duration), r);

    public static Tweener<float> FadeTo(this Graphic g, float end, float duration) =>
        Target(Tweens.To(() => g.Alpha, v => g.Alpha = v, end, duration), g);

    /// <summary>
    /// Fades everything under the group, since its alpha multiplies down the tree: 0.5 inside a
    /// parent group of 0.5 draws at 0.25. BlocksRaycasts is not touched, so a group faded to 0 goes
    /// on catching the pointer until that is turned off too.
    /// </summary>
    public static Tweener<float> FadeTo(this CanvasGroup g, float end, float duration) =>
        Target(Tweens.To(() => g.Alpha, v => g.Alpha = v, end, duration), g);

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Target(Tweens.To(() => g.Color, v => g.Color = v, end, duration), g);

    public static Tweener<float> FillTo(this Image image, float end, float duration) =>
        Target(Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration), image);

    public static Tweener<Vector2> ScrollTo(this ScrollRect scroll, Vector2 normalized, float duration) =>
        Target(Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, normalized, duration), scroll);

    /// <summary>
    /// Generic so that callers get their own tweener type back rather than a plain Tween.
    /// </summary>
    private static T Target<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
