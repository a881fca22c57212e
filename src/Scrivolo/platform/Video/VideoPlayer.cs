namespace Scrivolo.Platform;

/// <summary>
/// Plays a local video file into a target texture: <see cref="Play"/> starts the platform's decoder (one per player),
/// and every frame the newest decoded picture is copied into <see cref="targetTexture"/>, which uploads it the next
/// time it is drawn. The decoder stops with <see cref="Stop"/>, and when the player is disabled or destroyed.
/// Main thread.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The file to play.</summary>
    public string url = "";
    public bool isLooping;
    /// <summary>Where the frames go; its size is the size frames are decoded at.</summary>
    public Texture? targetTexture;

    IVideoPlayer? decoder;

    /// <summary>Pictures copied into the target since the player was made.</summary>
    public long frameCount { get; private set; }
    public bool isPlaying => decoder?.isPlaying ?? false;
    /// <summary>Why the last <see cref="Play"/> shows nothing, or null.</summary>
    public string? error => decoder?.error;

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
    }

    public void Stop() => decoder?.Stop();

    public override void Update()
    {
        if (decoder == null || targetTexture == null) return;
        if (decoder.TryTakeFrame(targetTexture.image.pixels))
        {
            targetTexture.MarkChanged();
            frameCount++;
        }
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        decoder?.Dispose();
        decoder = null;
    }
}
