/*
 * Checks that an AuthoredTween is started by RestartById, which finds tweens on an object by id
 * and writes the start value within the call, before a frame runs. Both tests build the scene
 * through BareScene.Host, step one frame, restart, then read scale or alpha after a counted number
 * of frames. The counts rest on a frame of 1/60 s, so 0.1 s is six frames.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Tweens set up by the layout and restarted by id.</summary>
public class AuthoredTweenTests
{
    [Fact]
    public void Restarting_by_id_plays_only_that_tween_from_its_start_value()
    {
        GameObject? button = null;
        using var host = BareScene.Host(s =>
        {
            button = s.CreateObject("Button");
            var outTween = button.AddComponent<AuthoredTween>();
            outTween.id = "Out"; outTween.from = Vector3.Zero; outTween.to = Vector3.One; outTween.duration = 0.2f; outTween.ease = Ease.Linear;
            var inTween = button.AddComponent<AuthoredTween>();
            inTween.id = "In"; inTween.from = Vector3.One; inTween.to = Vector3.Zero; inTween.duration = 0.2f; inTween.ease = Ease.Linear;
        });
        host.StepFrames();
        Assert.Equal(Vector3.One, button!.transform.localScale);
        // The call returns how many tweens it restarted: one of the two matches "Out" here, and an
        // unknown id gives 0 at the end.
        Assert.Equal(1, AuthoredTween.RestartById(button, "Out"));
        Assert.Equal(Vector3.Zero, button.transform.localScale);
        // Six frames make 0.1 s, half of the 0.2 s duration, so the linear ease stands at 0.5.
        host.StepFrames(6);
        Assert.Equal(0.5f, button.transform.localScale.X, 3);
        // Restarting in the middle jumps back to the start.
        AuthoredTween.RestartById(button, "Out");
        Assert.Equal(Vector3.Zero, button.transform.localScale);
        host.StepFrames(12);
        Assert.Equal(Vector3.One, button.transform.localScale);
        AuthoredTween.RestartById(button, "In");
        host.StepFrames(12);
        Assert.Equal(Vector3.Zero, button.transform.localScale);
        Assert.Equal(0, AuthoredTween.RestartById(button, "Other"));
    }

    [Fact]
    public void A_delayed_fade_waits_then_fades_its_graphic()
    {
        Image? image = null;
        using var host = BareScene.Host(s =>
        {
            BareScene.AddCamera(s);
            var canvas = BareScene.AddCanvas(s);
            image = BareScene.Image(canvas.transform, "Panel", new Vector2(100, 100));
            var t = image.gameObject.AddComponent<AuthoredTween>();
            t.id = "Show"; t.property = TweenProperty.Fade; t.from = Vector3.Zero; t.to = Vector3.One;
            t.delay = 0.1f; t.duration = 0.1f; t.ease = Ease.Linear;
        });
        host.StepFrames();
        AuthoredTween.RestartById(image!.gameObject, "Show");
        Assert.Equal(0f, image.color.a);
        // These six frames use up the delay with alpha held at the start value; three more are
        // half of the 0.1 s fade, and the last three end it.
        host.StepFrames(6);
        Assert.Equal(0f, image.color.a, 3);
        host.StepFrames(3);
        Assert.Equal(0.5f, image.color.a, 2);
        host.StepFrames(3);
        Assert.Equal(1f, image.color.a);
    }
}
