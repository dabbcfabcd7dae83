using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.PostEffects;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// The race camera's glitch while the race is fast-forwarded: on while "Next" runs, off when it
/// finishes. Each frame it sets the picture material's scan-line jitter and colour drift.
/// </summary>
public sealed class NextEffect : Component
{
    public bool isOn;
    public float scanLineJitter = 0.35f;
    public float colorDrift = 0.25f;

    private EventService? m_events;

    /// <summary>The material the camera's picture is drawn through, made on first use.</summary>
    public Material? Material { get; private set; }

    private PictureHookEffect? m_hook;

    protected override void Start()
    {
        // Drawn through the camera's picture effects, switched with the glitch.
        if (SceneObject.GetComponent<Camera>() is { } camera)
        {
            Material ??= new Material("Next Effect", Color.White, MaterialKind.Glitch);
            m_hook = new PictureHookEffect(Material) { Enabled = isOn };
            camera.PostEffects.Add(m_hook);
        }

        m_events = EventService.Instance;
        m_events?.AddListener<OnNextButtonConfirmed>(OnNextButtonConfirmed);
        m_events?.AddListener<OnNextFinished>(OnNextFinished);
        Enabled = isOn;
    }

    protected override void OnDestroy()
    {
        m_events?.RemoveListener<OnNextButtonConfirmed>(OnNextButtonConfirmed);
        m_events?.RemoveListener<OnNextFinished>(OnNextFinished);
    }

    protected override void LateUpdate() => Prepare(Time.RealtimeSinceStartup);

    /// <summary>Sets the material's values for a frame at <paramref name="seconds"/> since the start; false (the picture unchanged) while off.</summary>
    public bool Prepare(float seconds)
    {
        if (m_hook is not null)
        {
            m_hook.Enabled = isOn;
        }

        if (!isOn)
        {
            return false;
        }

        Material ??= new Material("Next Effect", Color.White, MaterialKind.Glitch);
        var jitter = scanLineJitter * scanLineJitter * scanLineJitter;
        Material.SetVector(ShaderProperties.ScanLineJitter, new Vector4(0.002f + (jitter * 0.05f), Math.Clamp(1f - (scanLineJitter * 1.2f), 0f, 1f), 0f, 0f));
        Material.SetVector(ShaderProperties.ColorDrift, new Vector4(colorDrift * 0.04f, seconds * 606.11f, 0f, 0f));
        return true;
    }

    private void OnNextButtonConfirmed(OnNextButtonConfirmed e)
    {
        isOn = e.nextStatus;
        Enabled = isOn;
        Prepare(Time.RealtimeSinceStartup);
    }

    private void OnNextFinished(OnNextFinished e)
    {
        isOn = false;
        Enabled = false;
        Prepare(Time.RealtimeSinceStartup);
    }
}
