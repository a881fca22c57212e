namespace Scrivolo.Services;

/// <summary>Values the ad manager reads: the minimum seconds between two interstitials, which the remote
/// configuration's "adduration" replaces.</summary>
public static class GlobalVariable
{
    public const float DefaultTimerad = 15f;

    /// <summary>Minimum seconds between two interstitials; 15 at every start until the remote value arrives.</summary>
    public static float timerad = DefaultTimerad;
}
