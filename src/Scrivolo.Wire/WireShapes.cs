using System.Text.RegularExpressions;

namespace Scrivolo.Wire;

/// <summary>The shapes of what the wire carries as text.</summary>
public static partial class WireShapes
{
    /// <summary>A game's messaging token: 32 random bytes as base64url, 43 characters.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    public static partial Regex Token();

    /// <summary>A topic name: 1 to 200 of A-Z a-z 0-9 - _ . ~ %.</summary>
    [GeneratedRegex("^[A-Za-z0-9_.~%-]{1,200}$")]
    public static partial Regex Topic();

    /// <summary>An analytics client id: 1 to 64 of A-Z a-z 0-9 - _.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    public static partial Regex Client();

    /// <summary>Most rows one analytics batch may carry.</summary>
    public const int MaxBatchRows = 1000;
    /// <summary>Longest texts of an analytics row.</summary>
    public const int MaxRowTime = 40, MaxRowName = 200, MaxRowValue = 1000;
    /// <summary>The kinds of analytics row.</summary>
    public const string EventKind = "event", PropertyKind = "property";
}
