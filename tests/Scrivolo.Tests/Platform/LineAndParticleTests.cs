/*
 * Checks line renderers and particle bursts through the counts the headless renderer records for
 * the latest frame: lastLines holds a point count per line drawn, lastQuads the number of quads.
 * The scenes hold nothing else that draws, so each quad is a particle. A change made to a
 * component shows in those records only after the next stepped frame, which is why nearly every
 * assertion follows a step. The resizing test needs no host and reads the line directly.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>The stroke line and the burst emitter, as the recording renderer sees them.</summary>
public sealed class LineAndParticleTests
{
    /// <summary>
    /// Setting positionCount resizes the point list in place: growing from 3 to 5 appends two zero
    /// vectors, and cutting to 2 keeps the first two points.
    /// </summary>
    [Fact]
    public void Growing_a_line_keeps_its_points_and_adds_origins_and_shrinking_drops_the_last()
    {
        var line = new GameObject("Stroke").AddComponent<LineRenderer>();
        line.positionCount = 3;
        for (int i = 0; i < 3; i++) line.SetPosition(i, new Vector3(i + 1, 0, 80));

        line.positionCount = 5;
        Assert.Equal([new(1, 0, 80), new(2, 0, 80), new(3, 0, 80), Vector3.Zero, Vector3.Zero], line.positions);
        line.positionCount = 2;
        Assert.Equal([new(1, 0, 80), new(2, 0, 80)], line.positions);
        Assert.Equal(new Vector3(2, 0, 80), line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
        // Index 2 held a point before the shrink; now the valid indices are 0 and 1. The count
        // checked next shows that the rejected -1 changed nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        Assert.Equal(2, line.positionCount);
    }

    [Fact]
    public void The_renderer_sees_each_drawn_line_with_its_point_count()
    {
        LineRenderer? line = null, other = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            line = s.CreateObject("Stroke").AddComponent<LineRenderer>();
            other = s.CreateObject("Guide").AddComponent<LineRenderer>();
        });
        host.StepFrames();
        // Both lines are active but have no points yet, and such a line is not passed to the
        // renderer at all, rather than recorded as 0.
        Assert.Empty(host.renderer.lastLines);

        line!.positionCount = 40;
        other!.positionCount = 2;
        host.StepFrames();
        Assert.Equal([40, 2], host.renderer.lastLines);

        line.positionCount = 3;
        // Deactivating the object drops its line here; disabling the component does the same for
        // the other line below.
        other.gameObject.SetActive(false);
        host.StepFrames();
        Assert.Equal([3], host.renderer.lastLines);

        line.enabled = false;
        host.StepFrames();
        Assert.Empty(host.renderer.lastLines);
    }

    [Fact]
    public void A_burst_throws_its_count_of_particles_that_move_and_die_after_their_life()
    {
        ParticleSystem? burst = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            burst = s.CreateObject("Burst").AddComponent<ParticleSystem>();
            burst.count = 12;
            burst.life = 0.5f;
            burst.transform.position = new Vector3(1, 1, 0);
        });
        host.StepFrames();
        // A burst does not start by itself: no particle exists until Play is called.
        Assert.Equal((false, 0), (burst!.isPlaying, host.renderer.lastQuads));

        burst.Play();
        host.StepFrames();
        Assert.Equal((true, 12, 1), (burst.isPlaying, host.renderer.lastQuads, burst.playCount));

        host.StepFrames(10);
        // Playing again while the first burst is alive adds 12 particles to the 12 in flight
        // instead of restarting them.
        burst.Play();
        host.StepFrames();
        Assert.Equal(24, host.renderer.lastQuads);

        // A particle lives 30 frames; the first burst is 12 frames old here and the second 1.
        host.StepFrames(16);
        Assert.Equal(24, host.renderer.lastQuads);
        // The bursts are now 32 and 21 frames old, so only the first has passed its 30 frames.
        // Twelve frames later the second is 33 old, and isPlaying turns false once no particle is
        // left; playCount keeps both calls.
        host.StepFrames(4);
        Assert.Equal(12, host.renderer.lastQuads);
        host.StepFrames(12);
        Assert.Equal((false, 0, 2), (burst.isPlaying, host.renderer.lastQuads, burst.playCount));
    }

    [Fact]
    public void Particles_stand_still_while_paused_and_are_not_drawn_while_hidden()
    {
        ParticleSystem? burst = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            burst = s.CreateObject("Burst").AddComponent<ParticleSystem>();
            burst.life = 0.5f;
        });
        host.StepFrames();
        burst!.Play();
        host.StepFrames(10);
        host.scene.SetPaused(true);
        // Three seconds is six times the particles' life, so they survive only if the pause stops
        // their ageing. They are still drawn meanwhile.
        host.StepSeconds(3);
        Assert.Equal(burst.count, host.renderer.lastQuads);

        // Unpaused first, so the zero below comes from hiding the object and not from the pause.
        host.scene.SetPaused(false);
        burst.gameObject.SetActive(false);
        host.StepFrames();
        Assert.Equal(0, host.renderer.lastQuads);
        burst.gameObject.SetActive(true);
        // One second is twice the whole life, so the burst has ended whether or not it aged during
        // the hidden frame.
        host.StepSeconds(1);
        Assert.False(burst.isPlaying);
    }
}
