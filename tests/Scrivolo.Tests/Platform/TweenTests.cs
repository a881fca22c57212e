/*
 * Runs tweens on a headless host and samples their values after a known number of frames. Sixty
 * frames make one second, so 30 frames are the middle of a one-second tween and the expected
 * numbers can be worked out by hand. Each test takes a host from Started, creates tweens through
 * the scene's tweens object, steps frames, then reads the value, the tween's state and a count of
 * completion callbacks. Most set a linear ease, so that the value is simply the share of time
 * passed.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Tweens: start values, easing, completion and kill, loops, paths, and dying with the target.</summary>
public sealed class TweenTests
{
    /// <summary>
    /// Steps one frame before handing the host over, so that tweens are created in a scene already
    /// running. The caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost Started()
    {
        var host = BareScene.Host();
        host.StepFrames();
        return host;
    }

    /// <summary>
    /// With t as the share of the second passed, OutQuad is 1 - (1 - t)², so 15 frames give 1 -
    /// 0.75² = 0.4375, and InQuad is t², giving 0.0625. OutBack goes past its end, to about 1.088
    /// at the middle, and must still land exactly on 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 15, 0.4375f)]
    [InlineData(Ease.OutQuad, 30, 0.75f)]
    [InlineData(Ease.OutQuad, 45, 0.9375f)]
    [InlineData(Ease.Linear, 15, 0.25f)]
    [InlineData(Ease.Linear, 45, 0.75f)]
    [InlineData(Ease.InQuad, 15, 0.0625f)]
    [InlineData(Ease.InQuad, 30, 0.25f)]
    [InlineData(Ease.InQuad, 45, 0.5625f)]
    [InlineData(Ease.OutBack, 15, 0.8174097f)]
    [InlineData(Ease.OutBack, 30, 1.0876975f)]
    [InlineData(Ease.OutBack, 45, 1.0641366f)]
    [InlineData(Ease.OutBack, 60, 1f)]
    public void Eased_values_follow_the_curve_at_sample_points(Ease ease, int frames, float expected)
    {
        using var host = Started();
        // NaN equals no expected number, so the test also fails if the setter is never called.
        float seen = float.NaN;
        host.scene.tweens.Value(0f, 1f, 1f, v => seen = v).SetEase(ease);
        host.StepFrames(frames);

        Assert.Equal(expected, seen, 1e-4f);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_curve_can_replace_it()
    {
        using var host = Started();
        float plain = float.NaN, curved = float.NaN;
        host.scene.tweens.Value(0f, 10f, 1f, v => plain = v);
        host.scene.tweens.Value(0f, 10f, 1f, v => curved = v).SetEase(t => t * t * t);
        host.StepFrames(30);

        // Half way, the default ease gives 10 × (1 - 0.5²) = 7.5 and the cubic curve gives 10 ×
        // 0.5³ = 1.25.
        Assert.Equal(7.5f, plain, 1e-3f);
        Assert.Equal(1.25f, curved, 1e-3f);
    }

    public static TheoryData<string> FadeTargets => new() { "image", "text", "animated graphic", "alpha group" };

    /// <summary>
    /// One body serves four kinds of target, so that a fade behaves alike whether the alpha is part
    /// of a colour or a value of its own.
    /// </summary>
    [Theory, MemberData(nameof(FadeTargets))]
    public void A_fade_starts_from_the_alpha_at_creation_and_ends_exactly_with_one_callback(string kind)
    {
        using var host = Started();
        var go = new GameObject("Faded", host.scene.CreateObject("Canvas", rect: true).transform, rect: true);
        // These three delegates hide the kind of target from the rest of the test: read the alpha,
        // set it, and start a one-second fade.
        Func<float> alpha;
        Action<float> setAlpha;
        Func<float, Tween> fade;
        if (kind == "alpha group")
        {
            var g = go.AddComponent<CanvasGroup>();
            alpha = () => g.alpha;
            setAlpha = a => g.alpha = a;
            fade = end => host.scene.tweens.Fade(g, end, 1f);
        }
        else
        {
            Graphic g = kind switch
            {
                "image" => go.AddComponent<Image>(),
                "text" => go.AddComponent<Text>(),
                _ => go.AddComponent<AnimatedGraphic>(),
            };
            alpha = () => g.color.a;
            setAlpha = a => g.color = g.color.WithAlpha(a);
            fade = end => host.scene.tweens.Fade(g, end, 1f);
        }
        setAlpha(0.2f);
        int done = 0;
        var tween = fade(1f).SetEase(Ease.Linear).OnComplete(() => done++);
        setAlpha(0.9f); // after creation: the tween already holds its start
        host.StepFrames(30);
        // Half way from 0.2 to 1 is 0.6. A tween that read its start at the first step would have
        // begun at 0.9 and would show 0.95 here.
        Assert.Equal(0.6f, alpha(), 1e-3f);

        host.StepFrames(30);
        Assert.Equal((1f, 1, TweenState.Completed), (alpha(), done, tween.state));
        // A completed tween must let go of its target: the alpha set by hand stays, and the
        // callback count stays at one.
        setAlpha(0.5f);
        host.StepFrames(10);
        Assert.Equal((0.5f, 1), (alpha(), done));
    }

    /// <summary>
    /// The parent is moved and scaled by 2 so that Move, which works in world space, and LocalMove,
    /// which works in the parent's space, cannot give the same answer by accident.
    /// </summary>
    [Fact]
    public void Scale_and_moves_ease_from_where_the_transform_was_at_creation()
    {
        using var host = Started();
        var parent = host.scene.CreateObject("Parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.position = new Vector3(1, 1, 0);
        var a = new GameObject("A", parent.transform).transform;
        var b = new GameObject("B", parent.transform).transform;
        var c = new GameObject("C", parent.transform).transform;
        var tw = host.scene.tweens;
        tw.Scale(a, new Vector3(3, 3, 1), 1f).SetEase(Ease.Linear);
        tw.Move(b, new Vector3(5, 1, 0), 1f).SetEase(Ease.Linear);
        tw.LocalMove(c, new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
        host.StepFrames(30);

        BareScene.AssertClose(new Vector3(2, 2, 1), a.localScale);
        // B starts at its parent's world position (1, 1), so half way to (5, 1) is (3, 1).
        BareScene.AssertClose(new Vector3(3, 1, 0), b.position);
        BareScene.AssertClose(new Vector3(0, 2, 0), c.localPosition);
        // C's local y is 2 at half time; doubled by the parent's scale and added to its y of 1,
        // that is 5 in the world.
        BareScene.AssertClose(new Vector3(1, 5, 0), c.position);
    }

    [Fact]
    public void A_tween_of_no_duration_shows_its_end_at_once_and_calls_back_in_the_next_tween_step()
    {
        using var host = Started();
        var t = host.scene.CreateObject("Dot").transform;
        int done = 0;
        // OnComplete is attached after Scale has returned. Calling back at creation would
        // therefore miss it, which is why the callback waits for the next step although the end
        // value shows at once.
        host.scene.tweens.Scale(t, new Vector3(4, 4, 4), 0f).OnComplete(() => done++);

        Assert.Equal((new Vector3(4, 4, 4), 0), (t.localScale, done));
        host.StepFrames(3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Two equal tweens are ended in the two ways at the same moment, half way at 5, so that the
    /// results differ by the complete argument alone.
    /// </summary>
    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end_and_calls_back_once()
    {
        using var host = Started();
        var tw = host.scene.tweens;
        float killed = float.NaN, completed = float.NaN;
        int killedDone = 0, completedDone = 0;
        var k = tw.Value(0f, 10f, 1f, v => killed = v).SetEase(Ease.Linear).OnComplete(() => killedDone++);
        var c = tw.Value(0f, 10f, 1f, v => completed = v).SetEase(Ease.Linear).OnComplete(() => completedDone++);
        host.StepFrames(30);

        k.Kill();
        c.Kill(complete: true);
        Assert.Equal((5f, 10f), (killed, completed), new Tolerance());
        Assert.Equal((0, 1), (killedDone, completedDone));

        // Both tweens have ended by now. Neither further frames nor a second kill may move the
        // value, call back again or change the state, even when completion is asked for.
        host.StepFrames(60);
        k.Kill(complete: true);
        c.Kill(complete: true);
        Assert.Equal((5f, 10f), (killed, completed), new Tolerance());
        Assert.Equal((0, 1), (killedDone, completedDone));
        Assert.Equal((TweenState.Killed, TweenState.Completed), (k.state, c.state));
    }

    [Fact]
    public void Killing_by_target_or_id_reaches_only_running_tweens_of_that_target_or_id()
    {
        using var host = Started();
        var tw = host.scene.tweens;
        var a = host.scene.CreateObject("A").transform;
        var b = host.scene.CreateObject("B").transform;
        var onA1 = tw.Scale(a, Vector3.Zero, 1f);
        var onA2 = tw.LocalMove(a, Vector3.One, 1f).SetId("pulse");
        var onB = tw.Scale(b, Vector3.Zero, 1f).SetId("pulse");

        // Killing by target returns how many tweens it stopped, here both of those on a, whether
        // or not they have an id.
        Assert.Equal(2, tw.Kill(a));
        Assert.False(tw.IsTweening(a));
        Assert.True(tw.IsTweening(b));
        // The count is 1 although two tweens were given this id: the one on a is already killed
        // and stays so. Completing the other takes b's scale to its end, zero.
        Assert.Equal(1, tw.KillById("pulse", complete: true));
        Assert.Equal((TweenState.Killed, TweenState.Killed, TweenState.Completed), (onA1.state, onA2.state, onB.state));
        Assert.Equal(Vector3.Zero, b.localScale);
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_later_writes_last_until_it_is_killed()
    {
        using var host = Started();
        var t = host.scene.CreateObject("Pen").transform;
        var tw = host.scene.tweens;
        tw.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var later = tw.Move(t, new Vector3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        host.StepFrames(30);

        Assert.Equal(2, tw.runningCount);
        // Both tweens started from 0 and are half way, at 5 and -5. They write in order of
        // creation, so the later one's value is what remains after the frame.
        Assert.Equal(-5f, t.position.X, 1e-3f);
        later.Kill();
        host.StepFrames(15);
        // The first tween kept its own time while it was overwritten, so after 45 frames it shows
        // 7.5, with no restart from -5.
        Assert.Equal(7.5f, t.position.X, 1e-3f);
    }

    /// <summary>
    /// Destroying the parent takes the image with it, so a tween must notice the loss of its target
    /// in that case too.
    /// </summary>
    [Theory]
    [InlineData("destroy target")]
    [InlineData("destroy parent")]
    public void A_tween_dies_with_its_target_without_calling_back(string how)
    {
        using var host = Started();
        var parent = host.scene.CreateObject("Parent", rect: true);
        var image = new GameObject("Image", parent.transform, rect: true).AddComponent<Image>();
        int done = 0;
        var fade = host.scene.tweens.Fade(image, 0f, 0.5f).OnComplete(() => done++);
        var move = host.scene.tweens.Scale(image.transform, Vector3.Zero, 0.5f).OnComplete(() => done++);
        host.StepFrames(10);
        float alpha = image.color.a;

        (how == "destroy target" ? image.gameObject : parent).Destroy();
        // The tweens last 30 frames and 10 have passed, so 60 more would take them well beyond
        // their end if they were still alive.
        host.StepFrames(60);

        Assert.Equal((TweenState.Killed, TweenState.Killed, 0), (fade.state, move.state, done));
        // The alpha noted just before the destruction must not change: no last write is made on
        // the way out.
        Assert.Equal(alpha, image.color.a);
        Assert.Equal(0, host.scene.tweens.runningCount);
    }

    [Fact]
    public void Endless_loops_restart_from_the_start_and_never_complete()
    {
        using var host = Started();
        float v = float.NaN;
        int done = 0;
        // A loop count of -1 means without end, so the completion callback must not come.
        var loop = host.scene.tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done++);
        host.StepFrames(30);
        Assert.Equal(5f, v, 1e-3f);
        host.StepFrames(45);
        // After 75 frames, 1.25 seconds have passed; the value is a quarter into the second run,
        // at 2.5. Ten more whole runs end at the same place.
        Assert.Equal(2.5f, v, 1e-3f);
        host.StepSeconds(10);

        Assert.Equal((TweenState.Running, 0), (loop.state, done));
        Assert.Equal(2.5f, v, 1e-3f);
    }

    [Fact]
    public void A_counted_loop_plays_that_many_times_then_completes_once()
    {
        using var host = Started();
        float v = float.NaN;
        int done = 0;
        host.scene.tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        host.StepFrames(150);
        // After 150 frames, or 2.5 seconds, the third run is half done and nothing has been called
        // back, so the ends of the first two runs do not count as completion.
        Assert.Equal((5f, 0), (v, done), new Tolerance());
        host.StepFrames(40);

        // At 190 frames the three seconds are over: the value rests at the end and does not wrap
        // to the start.
        Assert.Equal((10f, 1), (v, done), new Tolerance());
    }

    /// <summary>
    /// No ease is set here, and the expected points need a linear course, so a path does not take
    /// the OutQuad default of the value tweens. At 2.5 seconds 5 units are covered: 3 along the
    /// first segment and 2 up the second. The last row lies after the end and stays on the final
    /// point.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.5, 3f, 0f)]
    [InlineData(2.5, 3f, 2f)]
    [InlineData(3.5, 3f, 4f)]
    [InlineData(5.0, 3f, 4f)]
    public void A_path_moves_at_even_speed_along_its_segments(double seconds, float x, float y)
    {
        using var host = Started();
        var t = host.scene.CreateObject("Hand").transform;
        // Length 3 + 4 = 7 over 3.5 s: two world units a second.
        host.scene.tweens.Path(t, [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0)], 3.5f);
        host.StepSeconds(seconds);

        BareScene.AssertClose(new Vector3(x, y, 0), t.position, 1e-3f);
    }

    [Fact]
    public void An_endless_path_starts_again_from_its_first_point()
    {
        using var host = Started();
        var t = host.scene.CreateObject("Hand").transform;
        host.scene.tweens.Path(t, [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0)], 3.5f).SetLoops(-1);
        // One full run of 3.5 seconds and half a second of the next, at two units a second, is one
        // unit from the first point.
        host.StepSeconds(3.5 + 0.5);

        BareScene.AssertClose(new Vector3(1, 0, 0), t.position, 1e-3f);
    }

    [Fact]
    public void Tweens_stand_still_while_the_game_is_paused()
    {
        using var host = Started();
        float v = float.NaN;
        host.scene.tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear);
        host.StepFrames(30);
        host.scene.SetPaused(true);
        // Five seconds would finish the tween if paused time counted. The value must stay at 5 and
        // then go on from there, to 7.5 after 15 more frames.
        host.StepSeconds(5);
        Assert.Equal(5f, v, 1e-3f);
        host.scene.SetPaused(false);
        host.StepFrames(15);

        Assert.Equal(7.5f, v, 1e-3f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        using var host = Started();
        float other = float.NaN;
        // This tween ends after about six frames, so its callback throws while the other one still
        // has most of its run ahead.
        host.scene.tweens.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("no popup"));
        host.scene.tweens.Value(0f, 10f, 1f, x => other = x).SetEase(Ease.Linear);
        host.StepFrames(30);

        // Exactly one error is expected: the failed callback is not tried again on later frames.
        Assert.Contains("no popup", Assert.Single(host.log.errors));
        Assert.Equal(5f, other, 1e-3f);
    }

    /// <summary>Compares tuples of floats within a thousandth.</summary>
    sealed class Tolerance : IEqualityComparer<(float, float)>, IEqualityComparer<(float, int)>
    {
        /// <summary>
        /// Both parts must be within the limit. A NaN makes the comparison false, so a value that
        /// was never set does not pass.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;
        /// <summary>
        /// The second part is a callback count, which has to match exactly.
        /// </summary>
        public bool Equals((float, int) x, (float, int) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && x.Item2 == y.Item2;
        /// <summary>
        /// Values that count as equal must share a hash code, and near values have no other hash in
        /// common, so it is constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
        public int GetHashCode((float, int) obj) => 0;
    }
}
