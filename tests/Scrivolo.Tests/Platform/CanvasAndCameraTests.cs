/*
 * Checks the geometry that ties pixels, canvas units and world units together. The camera shows
 * 12.8 world units from bottom to top whatever the screen size, and the aspect ratio sets the
 * width. The canvas fills that view on the plane z = 0, ten units in front of the camera, while
 * its scaler decides how many pixels one canvas unit takes. Canvas values are read after a stepped
 * frame; the camera's own mapping is read without one.
 */
using System.Numerics;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>The canvas scaler, the canvas filling the camera's view, and the camera's screen/world mapping.</summary>
public sealed class CanvasAndCameraTests
{
    // screen, match, expected screen pixels per canvas unit (reference 720 × 1280)
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(720, 1280, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(540, 960, 0.5f, 0.75f)]
    [InlineData(540, 960, 1f, 0.75f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1080, 1920, 0.5f, 1.5f)]
    [InlineData(1080, 1920, 1f, 1.5f)]
    [InlineData(720, 1440, 0f, 1f)]
    [InlineData(720, 1440, 0.5f, 1.0606602f)]
    [InlineData(720, 1440, 1f, 1.125f)]
    [InlineData(960, 1280, 0f, 1.3333334f)]
    [InlineData(960, 1280, 0.5f, 1.1547005f)]
    [InlineData(960, 1280, 1f, 1f)]
    public void The_scaler_matches_width_or_height_on_a_log_scale_and_the_canvas_fills_the_view(int w, int h, float match, float scale)
    {
        Canvas? canvas = null;
        using var host = BareScene.Host(s => { BareScene.AddCamera(s); canvas = BareScene.AddCanvas(s, match); }, w, h);
        host.StepFrames();

        // The scale is (w / 720)^(1 - match) × (h / 1280)^match. At 720 × 1440 with match 0.5 that
        // is the square root of 1 × 1.125, about 1.0607.
        Assert.Equal(scale, canvas!.scaleFactor, 1e-5f);
        var rt = canvas.gameObject.rectTransform!;
        // The canvas size times the scale gives back the screen: 720 × 1440 at scale 1.125 is a
        // canvas of 640 × 1280.
        BareScene.AssertClose(new Vector2(w / scale, h / scale), rt.rect.size, 1e-2f);

        // The half width follows the aspect ratio: 540 × 960 gives 6.4 × 540 / 960 = 3.6.
        float halfH = 6.4f, halfW = 6.4f * w / h;
        Span<Vector3> c = stackalloc Vector3[4];
        // The corners come in the order bottom left, top left, top right, bottom right, so c[2]
        // must land on pixel (w, h).
        rt.GetWorldCorners(c);
        BareScene.AssertClose(new Vector3(-halfW, -halfH, 0), c[0]);
        BareScene.AssertClose(new Vector3(-halfW, halfH, 0), c[1]);
        BareScene.AssertClose(new Vector3(halfW, halfH, 0), c[2]);
        BareScene.AssertClose(new Vector3(halfW, -halfH, 0), c[3]);
        BareScene.AssertClose(new Vector2(w, h), host.ScreenOf(c[2]), 1e-2f);
    }

    [Fact]
    public void The_canvas_follows_a_resized_screen_and_a_moved_camera_from_the_next_frame()
    {
        Canvas? canvas = null;
        Camera? cam = null;
        using var host = BareScene.Host(s => { cam = BareScene.AddCamera(s); canvas = BareScene.AddCanvas(s, 1f); });
        host.StepFrames();

        // Screen size and camera change together, and one frame must bring the canvas up to date
        // with both. With match 1 only the height counts: 1440 / 1280 = 1.125. The half width
        // becomes 6.4 × 1080 / 1440 = 4.8, measured from the camera at (2, -1).
        host.renderer.ScreenWidth = 1080;
        host.renderer.ScreenHeight = 1440;
        cam!.transform.position = new Vector3(2, -1, -10);
        host.StepFrames();

        Assert.Equal(1.125f, canvas!.scaleFactor, 1e-5f);
        Span<Vector3> c = stackalloc Vector3[4];
        canvas.gameObject.rectTransform!.GetWorldCorners(c);
        BareScene.AssertClose(new Vector3(2 - 4.8f, -1 - 6.4f, 0), c[0]);
        BareScene.AssertClose(new Vector3(2 + 4.8f, -1 + 6.4f, 0), c[2]);
    }

    [Fact]
    public void At_720_by_1280_one_world_unit_is_100_pixels_and_the_view_is_6_4_units_half_high()
    {
        Camera? cam = null;
        using var host = BareScene.Host(s => cam = BareScene.AddCamera(s));

        Assert.Same(cam, host.scene.mainCamera);
        Assert.Equal(6.4f, cam!.orthographicSize);
        Assert.Equal(0.01f, cam.worldPerPixel, 1e-7f);
        // The z of a screen point is the distance in front of the camera: 0 stays at the camera's
        // z of -10, while 10 reaches the canvas plane.
        BareScene.AssertClose(new Vector3(0, 0, -10), cam.ScreenToWorldPoint(new Vector3(360, 640, 0)));
        BareScene.AssertClose(new Vector3(1, 0, -10), cam.ScreenToWorldPoint(new Vector3(460, 640, 0)));
        BareScene.AssertClose(new Vector3(-3.6f, 6.4f, 0), cam.ScreenToWorldPoint(new Vector3(0, 1280, 10)));
        // The view is orthographic, so a depth of 80 does not shift the pixel: one unit right of
        // centre is still 360 + 100.
        BareScene.AssertClose(new Vector2(460, 740), cam.WorldToScreenPoint(new Vector3(1, 1, 80)));
        BareScene.AssertClose(new Vector3(1, 1, 0), host.scene.ScreenToWorld(new Vector2(460, 740), 10));
    }

    [Theory]
    [InlineData(720, 1280, 0f, 0f, 12f, 1000f)]
    [InlineData(540, 960, 0f, 0f, 270f, 480f)]
    [InlineData(1080, 1920, 3f, -2f, 1.5f, 1919f)]
    [InlineData(720, 1440, -1f, 4f, 700f, 20f)]
    [InlineData(960, 1280, 0.5f, 0.5f, 959f, 0f)]
    public void Screen_to_world_and_back_is_the_same_pixel(int w, int h, float camX, float camY, float sx, float sy)
    {
        Camera? cam = null;
        using var host = BareScene.Host(s => cam = BareScene.AddCamera(s, new Vector2(camX, camY)), w, h);

        var world = cam!.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        BareScene.AssertClose(new Vector2(sx, sy), cam.WorldToScreenPoint(world), 1e-2f);
        // Depends on the height alone: 12.8 / 960 is about 0.0133 units per pixel.
        Assert.Equal(12.8f / h, cam.worldPerPixel, 1e-7f);
        Assert.Equal((float)w / h, cam.aspect, 1e-6f);
        var centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 0));
        BareScene.AssertClose(new Vector3(camX, camY, -10), centre);
    }
}
