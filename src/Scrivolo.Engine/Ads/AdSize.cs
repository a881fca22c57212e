namespace Scrivolo.Engine.Ads;

/// <summary>A banner size in ad points (a phone screen is about 360 points wide).</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>As a width: the whole width of the screen.</summary>
    public const int FullWidth = -1;
}
