using System.Collections;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Routines;
using Scrivolo.Engine.Share;

namespace Scrivolo.Sharing;

/// <summary>
/// Captures what the capture camera sees (the finished picture on the capture canvas) into "shared img.png" in the
/// cache folder, as an RGB PNG of the asked rectangle, and offers it on the share sheet. Main thread.
/// </summary>
public sealed class ImageCapturing : Component
{
    public const string FileName = "shared img.png";
    public const string ShareSubject = "Get for free now!";
    public const string ShareMessage = "Maestrello would be proud of you!";
    public const string ShareTitle = "Scrivolo";
    /// <summary>Rectangles narrower or lower than this many pixels are not worth sharing.</summary>
    public const float MinSide = 64f;

    public Camera captureCamera = null!;
    public IShareSheet? shareSheet;
    /// <summary>The image of the capture in progress; released as soon as its file is written.</summary>
    public RgbImage? cachedTexture;
    /// <summary>What the capture camera draws into: the size of the screen. Made at the first capture (the game may
    /// be built before its window can hold a target) and made again when the screen's size has changed.</summary>
    public object? renderTexture;
    int targetWidth, targetHeight;

    /// <summary>Where the picture is written: the cache folder's "shared img.png".</summary>
    public string picturePath => Path.Combine(scene.services.cacheDir, FileName);

    public override void OnDestroy() => ReleaseTarget();

    /// <summary>Starts the capture of <paramref name="rect"/> on this component.</summary>
    public void TakeLevelScreenshot(Rect rect) => StartCoroutine(IEOnImageCaptureRequest(rect));

    /// <summary>The capture routine for <paramref name="boundary"/> (screen pixels, origin bottom-left), not started.</summary>
    public IEnumerator IEOnImageCaptureRequest(Rect boundary)
    {
        yield return WaitForEndOfFrame.instance;
        if (boundary.width < MinSide || boundary.height < MinSide) yield break;
        Capture(boundary);
    }

    void Capture(Rect boundary)
    {
        // The window may have changed size since the target was made; a capture must never read outside it.
        if (renderTexture == null || targetWidth != scene.screenWidth || targetHeight != scene.screenHeight)
        {
            ReleaseTarget();
            CreateTarget();
        }
        int x = Math.Clamp((int)MathF.Floor(boundary.x), 0, targetWidth - 1);
        int y = Math.Clamp((int)MathF.Floor(boundary.y), 0, targetHeight - 1);
        int w = Math.Min((int)MathF.Floor(boundary.width), targetWidth - x);
        int h = Math.Min((int)MathF.Floor(boundary.height), targetHeight - y);
        if (w < 1 || h < 1) return;
        scene.renderer.RenderTo(captureCamera, renderTexture!);
        cachedTexture = scene.services.renderer.ReadPixels(renderTexture!, x, y, w, h);
        string path = picturePath;
        try
        {
            File.WriteAllBytes(path, PngFile.EncodeRgb(cachedTexture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.log.Error($"Share: could not write {path}: {e.Message}");
            return;
        }
        finally
        {
            cachedTexture = null;
        }
        shareSheet?.Share(path, ShareSubject, ShareMessage, ShareTitle);
        AttachPuzzle();
    }

    /// <summary>A player's puzzle is shared as its file too (NAME.scrivolo.svg), so a friend can play it.</summary>
    void AttachPuzzle()
    {
        if (Scrivolo.Game.GameController.instance?.puzzle is not { } puzzle || shareSheet == null) return;
        string path = Path.Combine(scene.services.cacheDir, "shared puzzle.svg");
        try { File.WriteAllText(path, puzzle.shareText?.Invoke() ?? puzzle.text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.log.Error($"Share: could not write {path}: {e.Message}");
            return;
        }
        shareSheet.Attach(path, puzzle.name, Scrivolo.Game.Maker.PuzzleFile.Suffix);
    }

    void CreateTarget()
    {
        targetWidth = Math.Max(1, scene.screenWidth);
        targetHeight = Math.Max(1, scene.screenHeight);
        renderTexture = scene.services.renderer.CreateRenderTarget(targetWidth, targetHeight);
    }

    void ReleaseTarget()
    {
        if (renderTexture != null) scene.services.renderer.DestroyRenderTarget(renderTexture);
        renderTexture = null;
    }
}
