/*
 * Checks particle effects from the "Effects" scene through their whole life: a single burst, a
 * looping fire and a copied effect that cleans up after itself. Particles are ordinary child
 * objects of the effect, so the tests look at their scale, position, colour and active flag as
 * well as at the effect's own count. A finished particle is hidden and kept for the next burst,
 * which is why live particles and existing children are counted separately.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Effects;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Platform.Tests.Effects;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Finds particles by the name they are given, among direct children only. Hidden ones are
    /// included, so the count shows how many objects were made, not how many are alive.
    /// </summary>
    private static List<GameObject> Particles(GameObject effect) =>
        effect.transform.children.Select(c => c.gameObject).Where(g => g.name == "(particle)").ToList();

    [Fact]
    public void A_burst_throws_coloured_shrinking_particles_that_die_out_and_are_reused()
    {
        using var w = KitWorld.Start("Effects");
        var fx = w.Get<ParticleEffect>("Sparkle");
        Assert.False(fx.isPlaying);
        fx.Play();
        Assert.Equal(10, fx.particleCount);
        var bits = Particles(w.Object("Sparkle"));
        Assert.Equal(10, bits.Count);
        Assert.All(bits, b => Assert.True(b.activeSelf));
        Assert.All(bits, b => Assert.Contains(b.GetComponent<MeshRenderer>()!.color, new[] { Color.red, new Color(0, 1, 0) }));
        Assert.False(w.Object("Sparkle/Bit").activeSelf); // the template itself stays hidden

        w.Advance(0.25);
        Assert.All(bits, b => Assert.InRange(b.transform.localScale.X, 0.05f, 0.15f));
        Assert.All(bits, b => Assert.True(b.transform.localPosition != Vector3.Zero));

        // Brings the total to 0.6 s, by which time the whole burst must have ended.
        w.Advance(0.35);
        Assert.False(fx.isPlaying);
        Assert.All(bits, b => Assert.False(b.activeSelf));

        fx.Play();
        fx.Play();  // twenty asked for, sixteen allowed
        Assert.Equal(16, fx.particleCount);
        // Sixteen children and not twenty-six: the ten hidden ones from the first burst were used
        // again and only six were added.
        Assert.Equal(16, Particles(w.Object("Sparkle")).Count);
    }

    [Fact]
    public void A_looping_fire_keeps_about_rate_times_lifetime_alive_until_stopped()
    {
        using var w = KitWorld.Start("Effects");
        var fire = w.Get<ParticleEffect>("Fire");
        w.Advance(1);
        Assert.InRange(fire.particleCount, 10, 14);
        // Negative gravity: the flames rise.
        Assert.True(Particles(w.Object("Fire")).Where(p => p.activeSelf).Average(p => p.transform.localPosition.Y) > 0.3f);
        fire.Stop();
        // Stopping ends the supply, and whatever was alive must have burnt out within this half
        // second.
        w.Advance(0.5);
        Assert.Equal(0, fire.particleCount);
        Assert.False(fire.isPlaying);
    }

    [Fact]
    public void A_copy_of_a_one_off_effect_plays_where_it_is_put_and_removes_itself()
    {
        using var w = KitWorld.Start("Effects");
        var template = w.Object("Puff");
        var copy = w.Runtime.Instantiate(template);
        // Placed before it is shown, because showing it starts the burst: the count below is read
        // with no frame in between.
        copy.transform.position = new Vector3(3, 1, 3);
        copy.SetActive(true);
        Assert.Equal(5, copy.GetComponent<ParticleEffect>()!.particleCount);
        w.Advance(0.5);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }
}
