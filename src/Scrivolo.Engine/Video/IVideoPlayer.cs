namespace Scrivolo.Engine.Video;

/// <summary>
/// A video decoder: plays a local file into frames of a fixed size (8-bit RGBA, top row first, opaque), paced to the
/// video's frame rate, without sound. Frames are decoded in the background; the main loop takes the newest one.
/// Main thread, except where said.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>Plays <paramref name="path"/> from its start, each frame fitted into <paramref name="width"/> ×
    /// <paramref name="height"/>, over and over when <paramref name="loop"/>. Whatever played before stops first.</summary>
    void Play(string path, bool loop, int width, int height);

    /// <summary>Stops playing; the decoder is gone when this returns. Nothing happens when nothing plays.</summary>
    void Stop();

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, the end of a video that does not loop, or an error.</summary>
    bool isPlaying { get; }

    /// <summary>Why the last <see cref="Play"/> could not play (no decoder on the machine, a file it cannot read), or null.</summary>
    string? error { get; }

    /// <summary>Copies the newest frame decoded since the last call into <paramref name="pixels"/> (width × height × 4
    /// bytes); false when no new frame has come.</summary>
    bool TryTakeFrame(byte[] pixels);
}
