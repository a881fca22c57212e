using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Video;

/// <summary>
/// Plays a local video file into a target texture: <see cref="Play"/> starts the platform's decoder (one per player),
/// and every frame the newest decoded picture is copied into <see cref="targetTexture"/>, which uploads it the next
/// time it is drawn. The decoder stops with <see cref="Stop"/>, and when the player is disabled or destroyed.
/// The first picture of a file is kept beside it as a poster (the file's name plus ".png"); when the file cannot be
/// played later (no decoder on the machine), the poster is shown instead, if it is not older than the file.
/// Main thread.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The file to play.</summary>
    public string url = "";
    public bool isLooping;
    /// <summary>Where the frames go; its size is the size frames are decoded at.</summary>
    public Texture? targetTexture;

    /// <summary>Added to a video's file name for its poster.</summary>
    public const string PosterSuffix = ".png";

    IVideoPlayer? decoder;
    bool posterPending, posterChecked, posterShown;

    /// <summary>Pictures copied into the target since the player was made.</summary>
    public long frameCount { get; private set; }
    public bool isPlaying => decoder?.isPlaying ?? false;
    /// <summary>Why the last <see cref="Play"/> shows nothing, or null.</summary>
    public string? error => decoder?.error;
    /// <summary>The video cannot play and its poster is in the target instead.</summary>
    public bool showingPoster
    {
        get
        {
            CheckPoster();
            return posterShown;
        }
    }

    /// <summary>Plays <see cref="url"/> from its start into the target (what played before stops).</summary>
    public void Play()
    {
        if (targetTexture == null || url.Length == 0)
        {
            scene.log.Error($"Video player on '{name}' has no {(targetTexture == null ? "target texture" : "file")} to play");
            return;
        }
        decoder ??= (scene.services.videoPlayers ?? throw new InvalidOperationException("the host offers no video players"))();
        decoder.Play(url, isLooping, targetTexture.width, targetTexture.height);
        posterShown = false;
        posterChecked = false;
        posterPending = !PosterIsCurrent(url);
    }

    public void Stop() => decoder?.Stop();

    public override void Update()
    {
        if (decoder == null || targetTexture == null) return;
        if (decoder.TryTakeFrame(targetTexture.image.pixels))
        {
            targetTexture.MarkChanged();
            frameCount++;
            if (posterPending) SavePoster(url, targetTexture.image);
            posterPending = false;
        }
        else CheckPoster();
    }

    void CheckPoster()
    {
        if (posterChecked || decoder?.error == null || targetTexture == null) return;
        posterChecked = true;
        posterShown = LoadPoster(url, targetTexture);
    }

    static bool PosterIsCurrent(string video)
    {
        var poster = new FileInfo(video + PosterSuffix);
        return poster.Exists && poster.LastWriteTimeUtc >= File.GetLastWriteTimeUtc(video);
    }

    /// <summary>Encodes and writes the poster off the main loop; a failure only means no poster.</summary>
    void SavePoster(string video, PixelImage frame)
    {
        var copy = new RgbImage(frame.width, frame.height);
        for (int i = 0, d = 0; i < frame.pixels.Length; i += 4, d += 3)
        {
            copy.pixels[d] = frame.pixels[i];
            copy.pixels[d + 1] = frame.pixels[i + 1];
            copy.pixels[d + 2] = frame.pixels[i + 2];
        }
        var log = scene.log;
        Task.Run(() =>
        {
            string path = video + PosterSuffix, partial = path + ".part";
            try
            {
                AtomicFile.WriteAllBytes(path, partial, PngFile.EncodeRgb(copy));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log.Error($"The poster of {video} cannot be written: {e.Message}");
            }
        });
    }

    static bool LoadPoster(string video, Texture target)
    {
        if (!PosterIsCurrent(video)) return false;
        PixelImage? poster;
        try { poster = PngFile.Decode(File.ReadAllBytes(video + PosterSuffix)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (poster == null || poster.width != target.width || poster.height != target.height) return false;
        Buffer.BlockCopy(poster.pixels, 0, target.image.pixels, 0, poster.pixels.Length);
        target.MarkChanged();
        return true;
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        decoder?.Dispose();
        decoder = null;
    }
}
