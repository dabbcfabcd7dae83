/*
 * Builds a pack from a blister body, a clear bubble on it and a crimp strip, then animates it by
 * writing body and strip poses from code. Build makes the objects and AddClips registers the
 * states: Intro runs into Idle, Idle can go to Touch and back, and Idle or Touch can go to Tear.
 * Public methods only set bools or play a state; each clip's tween then feeds a 0 to 1 progress to
 * its pose method. Reset starts a round, and StartOpenAnimation has an effect only once the
 * intro's end event has set FinishBoosterAnimStart.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Tweening;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// The 3D blister pack a booster arrives in, drawn by the pack-opening screen's own camera: it
/// drops in and settles (the intro, whose end lets the pack be tapped), wobbles when touched and
/// tears open. Its front picture follows the booster's name.
/// </summary>
public sealed class CardsPack : Component
{
    public const float IntroLength = 0.8f;
    public const float TouchLength = 0.25f;
    public const float TearLength = 0.6f;
    public static readonly Vector3 Home = new(0f, 1000f, 0f);

    public Action? OnPackClicked;
    /// <summary>
    /// Gates Click. Reset turns it on and Click leaves it on, so taps keep being raised until a
    /// caller clears it.
    /// </summary>
    public bool onlyOnce = true;
    public bool FinishBoosterAnimStart;
    public Animator packAnim = null!;
    public Transform body = null!;
    public Transform strip = null!;
    public Material m_material = null!;

    /// <summary>The picture of the pack on the screen, shown with it (it takes the taps).</summary>
    public Engine.SceneObject? picture;

    /// <summary>
    /// Null until the first SwapTexture, although Build has already painted the GOLD front straight
    /// onto the material.
    /// </summary>
    public string? TextureName { get; private set; }

    /// <summary>Shows the pack again for a new booster and plays its intro.</summary>
    public void Reset(string textureName)
    {
        SceneObject.SetActive(true);
        picture?.SetActive(true);
        onlyOnce = true;
        FinishBoosterAnimStart = false;
        SwapTexture(textureName);
        // A tear leaves this bool true. Left set, it would meet the Idle to Tear transition and
        // rip the new pack open right after its intro.
        packAnim.Machine.SetBool("StartOpeningBooster", false);
        packAnim.Machine.SetBool("StartTouchBoosterAnim", false);
        // Tear has no exit state, so an opened pack gets back to the start only by this explicit
        // Play.
        packAnim.Machine.Play("Intro");
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        picture?.SetActive(false);
    }

    public void SwapTexture(string name)
    {
        TextureName = name;
        // Repaints the blister only; the bubble and the crimp have materials of their own.
        m_material.Texture = BoosterArt.Front(name);
    }

    /// <summary>A tap on the pack, raised while it still takes taps.</summary>
    public void Click()
    {
        if (onlyOnce)
        {
            OnPackClicked?.Invoke();
        }
    }

    public void FinishAnimStart() => FinishBoosterAnimStart = true;

    public void StartOpenAnimation()
    {
        // Asked during the intro, the tear is dropped, not queued: the caller has to ask again
        // once the intro has ended. Without this check the tearing sound would play while the pack
        // is still dropping in.
        if (!FinishBoosterAnimStart)
        {
            return;
        }

        packAnim.Machine.SetBool("StartOpeningBooster", true);
        Foundation.SoundManager.Instance.PlaySound("Tear_Booster", 0.2f);
    }

    public void StartTouchAnim() => packAnim.Machine.SetBool("StartTouchBoosterAnim", true);

    public void ResetTouchAnim() => packAnim.Machine.SetBool("StartTouchBoosterAnim", false);

    /// <summary>Builds the pack with its clips far from the headquarters, where only its camera looks.</summary>
    public static CardsPack Build(Transform? parentTransform = null)
    {
        var root = new SceneObject("Pack");
        root.Transform.SetParent(parentTransform, worldPositionStays: false);
        // A world position set after parenting, so the pack stands at Home wherever its parent is.
        // The poses write only local positions of body and strip, which leaves the root there.
        root.Transform.Position = Home;
        var bodyObject = new SceneObject("Blister");
        bodyObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var material = new Material("Blister", Color.White) { Texture = BoosterArt.Front("GOLD") };
        material.SetFloat("_Smoothness", 0.6f);
        bodyObject.AddComponent<MeshFilter>().Mesh = BlisterMesh.Body();
        bodyObject.AddComponent<MeshRenderer>().Material = material;
        var bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(bodyObject.Transform, worldPositionStays: false);
        bubble.AddComponent<MeshFilter>().Mesh = BlisterMesh.Bubble();
        var clear = new Material("Bubble", Palette.Text.WithAlpha(0.22f));
        clear.SetFloat("_Smoothness", 0.95f);
        bubble.AddComponent<MeshRenderer>().Material = clear;
        var stripObject = new SceneObject("Crimp");
        stripObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The crimp's rest place, 0.18 above the body's top edge. Pose computes the same height,
        // so the two must change together.
        stripObject.Transform.LocalPosition = new Vector3(0f, BlisterMesh.Height / 2f + 0.18f, 0f);
        stripObject.AddComponent<MeshFilter>().Mesh = BlisterMesh.Crimp();
        stripObject.AddComponent<MeshRenderer>().Material = new Material("Crimp", Palette.TextMuted) { };

        var pack = root.AddComponent<CardsPack>();
        pack.body = bodyObject.Transform;
        pack.strip = stripObject.Transform;
        pack.m_material = material;
        pack.packAnim = root.AddComponent<Animator>();
        // Comes last because AddClips reads packAnim, and the poses it registers write to body and
        // strip.
        pack.AddClips();
        return pack;
    }

    private void AddClips()
    {
        var machine = packAnim.Machine;
        // The progress runs linearly because the pose methods apply their own easing; easing here
        // as well would distort their timing.
        var intro = new AnimationClip("Intro", IntroLength, () => Tweens.Value(0f, 1f, IntroLength, IntroPose).SetEase(Ease.Linear));
        intro.AddEvent(IntroLength, "FinishAnimStart", FinishAnimStart);
        var idle = new AnimationClip("Idle", 3f, () => Tweens.Value(0f, 1f, 3f, IdlePose).SetEase(Ease.Linear), loop: true);
        var touch = new AnimationClip("Touch", TouchLength, () => Tweens.Value(0f, 1f, TouchLength, TouchPose).SetEase(Ease.Linear));
        var tear = new AnimationClip("Tear", TearLength, () => Tweens.Value(0f, 1f, TearLength, TearPose).SetEase(Ease.Linear));
        machine.AddState(intro, exitTo: "Idle")
            .AddState(idle)
            .AddState(touch, exitTo: "Idle")
            .AddState(tear)
            .AddBoolTransition("Idle", "Touch", "StartTouchBoosterAnim", true)
            .AddBoolTransition("Idle", "Tear", "StartOpeningBooster", true)
            .AddBoolTransition("Touch", "Tear", "StartOpeningBooster", true);
        // Clears the touch bool on entry, so one touch gives one wobble; still true on the return
        // to Idle, it would start Touch again.
        machine.StateEntered += state =>
        {
            if (state == "Touch")
            {
                ResetTouchAnim();
            }
        };
    }

    /// <summary>
    /// Angles are in degrees. The strip is placed from the same offset as the body, so they move as
    /// one until stripLift parts them: a lift of 4 puts it 4 up and 2.4 to the side.
    /// </summary>
    private void Pose(Vector3 offset, float yaw, float tilt, float stripLift, float stripTurn)
    {
        body.LocalPosition = offset;
        body.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, tilt * MathF.PI / 180f, 0f);
        strip.LocalPosition = offset + new Vector3(stripLift * 0.6f, BlisterMesh.Height / 2f + 0.18f + stripLift, 0f);
        strip.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, tilt * MathF.PI / 180f, -stripTurn * MathF.PI / 180f);
    }

    private void IntroPose(float f)
    {
        // Drops in from above, turning once, and settles with a small bounce.
        var settle = Easing.Evaluate(Ease.OutBack, f);
        // At f = 0 the pack is 7 units up with a yaw of 348 degrees; at f = 1 it is at rest at
        // -12, the pose Idle begins with, so the change of state doesn't show.
        Pose(new Vector3(0f, (1f - settle) * 7f, 0f), (1f - Easing.Evaluate(Ease.OutCubic, f)) * 360f - 12f, 0f, 0f, 0f);
    }

    private void IdlePose(float f)
    {
        // One whole sine period per clip, so a is 0 at both ends and the loop has no jump; yaw
        // sways between -18 and -6 degrees.
        var a = MathF.Sin(f * MathF.PI * 2f);
        Pose(new Vector3(0f, a * 0.08f, 0f), -12f + a * 6f, a * 2f, 0f, 0f);
    }

    private void TouchPose(float f)
    {
        // Three full swings that fade to nothing as f reaches 1, which ends the wobble on Idle's
        // first pose.
        var shake = MathF.Sin(f * MathF.PI * 6f) * (1f - f);
        Pose(new Vector3(shake * 0.12f, 0f, 0f), -12f + shake * 10f, 0f, 0f, 0f);
    }

    private void TearPose(float f)
    {
        // The crimp tears off to the right and flies up; the blister drops away below.
        var rip = Easing.Evaluate(Ease.OutCubic, Math.Min(1f, f * 2f));
        // The rip is complete at f = 0.5, while the drop begins at 0.3, so they overlap. At f =
        // 0.65 the cubic ease gives 0.125, a fall of 1.5 of the 12 units.
        var drop = Easing.Evaluate(Ease.InCubic, Math.Max(0f, (f - 0.3f) / 0.7f));
        Pose(new Vector3(0f, -drop * 12f, 0f), -12f, 0f, rip * 4f, rip * 50f);
        body.LocalPosition = new Vector3(0f, -drop * 12f, 0f);
    }
}
