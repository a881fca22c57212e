/*
 * Builds and starts the whole game on a render backend that refuses work until its window is open,
 * then opens it and draws one frame. The backend wraps the headless host's recording renderer: a
 * refused call is noted and throws, an allowed one is passed on. The test can therefore check both
 * the refusals and what reached the recorder. Opening must come after the first group of
 * assertions, since they describe the state before the window.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Layout;

namespace Scrivolo.Tests.Game;

/// <summary>The desktop builds and starts the whole game on a worker while its window opens: until the window is
/// there nothing may be uploaded, drawn or measured, and the first frame afterwards must show the game.</summary>
public class StartBeforeWindowTests
{
    /// <summary>A backend whose window is not open yet: every call that needs it is refused (and counted), as the
    /// desktop's is, until <see cref="open"/>.</summary>
    sealed class WindowOpening(RecordingRenderer inner) : IRenderBackend
    {
        public bool open;
        /// <summary>
        /// Names of the refused calls, kept so that a refusal still shows when the game catches the
        /// exception.
        /// </summary>
        public readonly List<string> refused = [];

        /// <summary>
        /// The gate the drawing, measuring and resource calls go through; the name is noted before
        /// the throw, and the action does not run while closed.
        /// </summary>
        T Need<T>(string call, Func<T> action)
        {
            if (!open)
            {
                refused.Add(call);
                throw new InvalidOperationException($"{call}: the game window is not open yet");
            }
            return action();
        }

        /// <summary>
        /// Wraps a call without a result as one returning a dummy 0, so the check stays in one
        /// place.
        /// </summary>
        void Need(string call, Action action) => Need(call, () => { action(); return 0; });

        /// <summary>
        /// The size is answered even while closed, so code that runs before the window opens can
        /// read it without being refused.
        /// </summary>
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public object CreateTexture(PixelImage image) => Need(nameof(CreateTexture), () => inner.CreateTexture(image));
        public void DestroyTexture(object handle) => Need(nameof(DestroyTexture), () => inner.DestroyTexture(handle));
        public void UpdateTexture(object handle, PixelImage image) => Need(nameof(UpdateTexture), () => inner.UpdateTexture(handle, image));
        public object? LoadFont(string path) => Need(nameof(LoadFont), () => inner.LoadFont(path));
        public void BeginFrame(Color clearColor) => Need(nameof(BeginFrame), () => inner.BeginFrame(clearColor));
        public void DrawQuad(object texture, in ScreenQuad quad, Color tint)
        {
            // A lambda cannot capture an in parameter, hence the local copy.
            var q = quad;
            Need(nameof(DrawQuad), () => inner.DrawQuad(texture, q, tint));
        }
        public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color)
        {
            // A span cannot be captured by a lambda either, so the points are copied to an array
            // first.
            var copy = points.ToArray();
            Need(nameof(DrawPolyline), () => inner.DrawPolyline(copy, width, color));
        }
        public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color) =>
            Need(nameof(DrawText), () => inner.DrawText(font, text, topLeft, size, color));
        public void SetClip(Rect? screenRect) => Need(nameof(SetClip), () => inner.SetClip(screenRect));
        public Vector2 MeasureText(object? font, string text, float size) => Need(nameof(MeasureText), () => inner.MeasureText(font, text, size));
        public void EndFrame() => Need(nameof(EndFrame), inner.EndFrame);
        public object CreateRenderTarget(int width, int height) => Need(nameof(CreateRenderTarget), () => inner.CreateRenderTarget(width, height));
        public void DestroyRenderTarget(object target) => Need(nameof(DestroyRenderTarget), () => inner.DestroyRenderTarget(target));
        public void BeginTarget(object target, Color clearColor) => Need(nameof(BeginTarget), () => inner.BeginTarget(target, clearColor));
        public void EndTarget() => Need(nameof(EndTarget), inner.EndTarget);
        public RgbImage ReadPixels(object target, int x, int y, int width, int height) =>
            Need(nameof(ReadPixels), () => inner.ReadPixels(target, x, y, width, height));
    }

    [Theory]
    [InlineData(false)] // a fresh player: level 1 with its tutorial
    [InlineData(true)]  // every level open: the level list
    public void The_whole_game_builds_and_starts_before_the_window_and_shows_in_the_first_frame(bool unlockAll)
    {
        WindowOpening? window = null;
        // The configure callback swaps the wrapper in around the recorder already set on the
        // scene; host.renderer still reaches that recorder for the counts below.
        using var host = new HeadlessHost(s => MainScene.Build(s, new MainScene.Options { unlockAllLevel = unlockAll }),
            configure: s => s.renderer = window = new WindowOpening((RecordingRenderer)s.renderer!));
        // Runs the waiting starts without stepping a frame, as nothing can be drawn yet.
        host.scene.StartPending();

        Assert.Empty(window!.refused);
        Assert.Empty(host.log.errors);
        // Counted on the inner recorder, so zero means that no texture got past the gate.
        Assert.Equal(0, host.renderer.liveTextures);
        Assert.Equal(0, host.renderer.liveTargets);

        window.open = true;
        // A single frame has to create the textures put off until now and also draw the texts.
        host.StepFrames();
        Assert.Empty(host.log.errors);
        Assert.True(host.renderer.liveTextures > 0);
        Assert.Contains(unlockAll ? "LEVELS" : "LEVEL 1", host.renderer.lastTexts);
    }
}
