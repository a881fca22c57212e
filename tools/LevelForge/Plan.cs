namespace Scrivolo.LevelForge;

/// <summary>The hundred levels in the order a player meets them, by design key, and how tight each level's draw boxes are.</summary>
public static class Plan
{
    public const int Count = 100;

    /// <summary>Draw box half-thickness for a level: generous while the player learns, tighter later.</summary>
    public static float DrawRadius(int level) => level switch
    {
        <= 10 => 44,
        <= 25 => 40,
        <= 50 => 36,
        <= 75 => 33,
        _ => 30,
    };

    /// <summary>The first levels, chosen by hand: the ones that teach (a straight line first).</summary>
    public const int Opening = 2;

    public static readonly string[] Levels =
    [
        "lollipop/stick",
        "lollipop/swirl",
    ];
}
