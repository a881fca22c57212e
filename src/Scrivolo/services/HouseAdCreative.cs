using Scrivolo.Game;

namespace Scrivolo.Services;

/// <summary>One house ad: a level's pictures, read and rasterised on the network's worker thread.</summary>
public sealed class HouseAdCreative(int level, LevelDocument picture)
{
    public readonly int level = level;
    public readonly LevelDocument picture = picture;
}
