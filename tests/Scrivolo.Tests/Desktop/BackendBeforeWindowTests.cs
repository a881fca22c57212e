using Scrivolo.Desktop;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Tests.Desktop;

/// <summary>The window's backend made before the window (the game is built meanwhile): it reports the size the window
/// is being opened at and refuses, with an error instead of a crash in OpenGL, everything that needs the window.</summary>
public class BackendBeforeWindowTests
{
    [Fact]
    public void Before_the_window_the_backend_reports_the_planned_size_and_refuses_what_needs_the_window()
    {
        var backend = new RaylibRenderBackend(new MemoryLog(), 720, 1280);
        Assert.Equal((720, 1280), (backend.ScreenWidth, backend.ScreenHeight));

        Action[] needWindow =
        [
            () => backend.CreateTexture(new PixelImage(2, 2)),
            () => backend.LoadFont("Fonts/none.ttf"),
            () => backend.BeginFrame(Color.Black),
            () => backend.CreateRenderTarget(4, 4),
            () => backend.MeasureText(null, "LEVEL 1", 40),
        ];
        foreach (var call in needWindow)
            Assert.Contains("not open", Assert.Throws<InvalidOperationException>(call).Message);
        // Nothing was made, so closing it touches nothing either.
        backend.Dispose();
    }
}
