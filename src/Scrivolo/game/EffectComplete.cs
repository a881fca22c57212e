using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Game;

/// <summary>The burst played where a part is completed.</summary>
public sealed class EffectComplete : Component
{
    public List<ParticleSystem> listParticles = new();

    /// <summary>Starts every particle system, in list order.</summary>
    public void PlayEffect()
    {
        foreach (var p in listParticles) p.Play();
    }
}
