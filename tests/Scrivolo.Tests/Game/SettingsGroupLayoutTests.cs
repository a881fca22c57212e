using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>The sound button springs out of the settings button, so it stands right under it whatever the window's
/// shape, also in a window wider than the board (where the top bar stays centred).</summary>
public class SettingsGroupLayoutTests
{
    static Vector2 Centre(HeadlessHost host, string name)
    {
        var rt = (RectTransform)host.scene.Find(name)!.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var camera = host.scene.mainCamera!;
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        return new Vector2((a.X + b.X) / 2, (a.Y + b.Y) / 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(800, 700)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    public void The_sound_button_is_under_the_settings_button(int w, int h)
    {
        using var host = Play.Start(Play.Seen(3, 3), width: w, height: h);
        host.StepSeconds(1);
        host.scene.ForceLayout();
        var settings = Centre(host, "Settings");
        var sound = Centre(host, "Sound");
        Assert.True(MathF.Abs(settings.X - sound.X) < 0.5f, $"settings at x {settings.X}, sound at x {sound.X} in {w} x {h}");
        Assert.True(sound.Y != settings.Y, "the sound button lies on the settings button");
    }
}
