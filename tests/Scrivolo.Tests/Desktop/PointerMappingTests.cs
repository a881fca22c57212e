using System.Numerics;
using Scrivolo.Desktop;

namespace Scrivolo.Tests.Desktop;

public class PointerMappingTests
{
    [Theory]
    // Same window and render size: only y flips (top-left origin to bottom-left).
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(100, 200, 540, 960, 540, 960, 100, 760)]
    [InlineData(540, 960, 540, 960, 540, 960, 540, 0)]
    // High-DPI: window units are half the render pixels.
    [InlineData(100, 200, 540, 960, 1080, 1920, 200, 1520)]
    // A window not yet sized (0) must not divide by zero.
    [InlineData(10, 20, 0, 0, 540, 960, 10, 940)]
    public void Window_position_becomes_render_pixels_with_y_up(
        float mx, float my, float ww, float wh, float rw, float rh, float ex, float ey)
    {
        Vector2 p = PointerMapping.WindowToScreen(new Vector2(mx, my), new Vector2(ww, wh), new Vector2(rw, rh));
        Assert.Equal(new Vector2(ex, ey), p);
    }
}
