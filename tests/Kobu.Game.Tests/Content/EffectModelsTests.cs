/*
 * Checks the hit effect and the pulse tree by instantiating them in a headless host and running it
 * forward. The hit effect goes through a pool's cycle of hide, place, show, fade and show again,
 * and its particles are counted and measured from the spot where it was shown. The tree is
 * measured with ModelProbe at rest, then checked for sway after a second.
 */
namespace Kobu.Game.Tests.Content;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Game.Content.Models;
using Xunit;

public class EffectModelsTests
{
    [Fact]
    public void AHitBurstsWhereItIsShownFadesWithinItsLifeAndBurstsAgainWhenReshown()
    {
        using var host = new HeadlessHost();
        var template = EffectModels.CreateHitEffectTemplate();
        Assert.NotNull(template.GetComponent<ParticleEmitter>());
        var effect = host.World.Instantiate(template);
        // A pooled effect is placed while hidden and then shown.
        effect.SetActive(false);
        var at = new Vector3(-1.2f, 0.55f, 3f);
        effect.Transform.Position = at;
        effect.SetActive(true);
        // The emitters are fetched once and reused after the second show, so the last count proves
        // that the same instance bursts again rather than a new copy.
        var emitters = effect.GetComponentsInChildren<ParticleEmitter>();
        Assert.Equal(EffectModels.HitParticleCount, emitters.Sum(e => e.ParticleCount));
        Assert.All(emitters, e => Assert.All(e.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, at) < 0.5f)));

        host.RunFor(0.2);
        var spread = emitters[0].Particles.ToArray().Max(p => Vector3.Distance(p.Position, at));
        Assert.True(spread > 0.3f, "sparkles fly out");
        // Together with the 0.2 seconds already run, this ends 0.25 seconds past HitLifetime.
        host.RunFor(EffectModels.HitLifetime + 0.05);
        Assert.All(emitters, e => Assert.False(e.IsAlive));

        effect.SetActive(false);
        effect.SetActive(true);
        Assert.Equal(EffectModels.HitParticleCount, emitters.Sum(e => e.ParticleCount));
    }

    [Fact]
    public void ThePulseTreeStandsOnItsFootAndSways()
    {
        using var host = new HeadlessHost();
        var tree = host.World.Instantiate(EffectModels.CreatePulseTree());
        var (min, max) = ModelProbe.Bounds(tree, o => o.Name != "Shadow");
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, 2.5f, 4f);
        Assert.True(tree.GetComponent<Animator>()!.Controller!.GetState(EffectModels.IdleState).Loop);
        var sway = ModelProbe.Find(tree, "Sway").Transform;
        host.RunFor(1.0);
        Assert.True(ModelProbe.AngleFrom(Quaternion.Identity, sway.LocalRotation) > 0.5f);
    }
}
