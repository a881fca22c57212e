namespace Scrivolo.Engine.Core;

/// <summary>
/// Time as the game reads it. The host advances it once at the start of each frame; it is frozen for the
/// rest of the frame. Game time stops while the app is paused; real time does not. Main thread only.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the scene started.</summary>
    public double time { get; private set; }
    /// <summary>Game time of the current frame, readable from any thread (service callbacks stamp times with it).</summary>
    public double timeOnAnyThread => BitConverter.Int64BitsToDouble(Interlocked.Read(ref timeBits));
    long timeBits;
    /// <summary>Game seconds this frame advanced by (0 while paused).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Wall-clock seconds since the scene started, paused or not.</summary>
    public double realtimeSinceStartup { get; private set; }
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int frameCount { get; private set; }
    /// <summary>The frame rate the game asks the host for.</summary>
    public int targetFrameRate = 60;
    /// <summary>True while the app is paused (minimised): game time stands still.</summary>
    public bool paused { get; internal set; }

    /// <summary>Called by the scene once per frame, before anything else runs.</summary>
    internal void Advance(double gameDelta, double realDelta)
    {
        if (paused) gameDelta = 0;
        frameCount++;
        time += gameDelta;
        Interlocked.Exchange(ref timeBits, BitConverter.DoubleToInt64Bits(time));
        deltaTime = (float)gameDelta;
        realtimeSinceStartup += realDelta;
    }
}
