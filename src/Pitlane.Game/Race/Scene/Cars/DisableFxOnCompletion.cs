using Pitlane.Engine;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Switches a one-shot effect's object off once its last particle is gone.</summary>
public sealed class DisableFxOnCompletion : Component
{
    private ParticleSystem? m_effect;

    protected override void Start() => m_effect = SceneObject.GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (m_effect is not null && !m_effect.IsAlive)
        {
            m_effect.SceneObject.SetActive(false);
        }
    }
}
