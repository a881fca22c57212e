namespace Scrivolo.Engine.Ads;

/// <summary>
/// What the house ad network needs from the game: creatives of its own and a place over everything to show them.
/// </summary>
public interface IAdSurface
{
    /// <summary>Makes the creative of one load, or null when there is none to make (the load then fails). Runs on a
    /// worker thread of the network and may take a while; it must not touch the scene.</summary>
    object? MakeCreative(AdFormat format);

    /// <summary>Shows a banner creative in a strip of <paramref name="size"/> at the edge (replacing one shown). Main thread.</summary>
    void ShowBanner(object creative, AdSize size, AdPosition position);

    /// <summary>Takes the banner away. Main thread.</summary>
    void HideBanner();

    /// <summary>Covers the screen with an interstitial; <paramref name="closed"/> runs on the main thread when the
    /// player closes it. Main thread.</summary>
    void ShowInterstitial(object creative, Action closed);

    /// <summary>Covers the screen with a rewarded video; <paramref name="rewarded"/> runs when it was watched to the
    /// end, then <paramref name="closed"/> when it goes (closed early: only <paramref name="closed"/>). Both on the main
    /// thread. Main thread.</summary>
    void ShowRewarded(object creative, Action rewarded, Action closed);
}
