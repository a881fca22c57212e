using Scrivolo.Engine.Video;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// The video player of the headless host: keeps what it was asked to play and makes one frame per frame taken while
/// playing (every pixel the frame's number), so tests can see the screen change. <see cref="missing"/> plays as a
/// machine without a decoder would.
/// </summary>
public sealed class ScriptedVideoPlayer : IVideoPlayer
{
    public bool missing;
    public string? path;
    public bool loop;
    public int width, height, plays, stops, framesTaken;
    public bool disposed;
    bool playing;
    string? lastError;

    public bool isPlaying => playing;
    public string? error => lastError;

    public void Play(string path, bool loop, int width, int height)
    {
        Stop();
        plays++;
        (this.path, this.loop, this.width, this.height) = (path, loop, width, height);
        lastError = missing ? "ffmpeg cannot be started: No such file or directory" : File.Exists(path) ? null : "no such file";
        playing = lastError == null;
    }

    public void Stop()
    {
        if (playing) stops++;
        playing = false;
    }

    public bool TryTakeFrame(byte[] pixels)
    {
        if (!playing || pixels.Length != width * height * 4) return false;
        framesTaken++;
        Array.Fill(pixels, (byte)framesTaken);
        return true;
    }

    public void Dispose()
    {
        Stop();
        disposed = true;
    }
}
