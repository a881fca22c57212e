/*
 * Loads creatives through the network and hands the latest to the ad surface in Show. The first
 * LoadAd starts a timer whose ticks call LoadAd again. Results arrive on the event line, which
 * updates the creative before raising the event, so handlers see IsLoaded already changed.
 */
namespace Scrivolo.Engine.Ads;

/// <summary>A banner of the house ad network: loads, refreshes itself every minute with a fresh load, and shows
/// its creative at its edge through the surface.</summary>
sealed class HouseBannerView : IBannerView
{
    readonly HouseAdNetwork network;
    readonly string adUnitId;
    readonly AdSize size;
    readonly AdPosition position;
    readonly HouseAdNetwork.EventLine line;
    readonly CancellationTokenSource cancel = new();
    readonly Lock gate = new();
    volatile object? creative;
    Timer? refresh;
    bool visible, destroyed;

    public HouseBannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        this.adUnitId = adUnitId;
        this.size = size;
        this.position = position;
        line = new HouseAdNetwork.EventLine(network, "banner");
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd()
    {
        lock (gate)
        {
            if (destroyed) return;
            var every = network.bannerRefresh;
            // Ticks and repeated calls reach this line too; ??= keeps them on one timer.
            refresh ??= new Timer(_ => LoadAd(), null, every, every);
        }
        network.Load(AdFormat.Banner, adUnitId, line, cancel.Token,
            c => { creative = c; OnAdLoaded?.Invoke(); },
            m => { creative = null; OnAdFailedToLoad?.Invoke(m); });
    }

    public bool IsLoaded() => creative != null;

    public void Show()
    {
        visible = true;
        if (creative is { } c && !destroyed) network.adSurface?.ShowBanner(c, size, position);
    }

    public void Hide()
    {
        visible = false;
        network.adSurface?.HideBanner();
    }

    public void Destroy()
    {
        lock (gate)
        {
            if (destroyed) return;
            destroyed = true;
            refresh?.Dispose();
        }
        // Loads still waiting out their latency carry this token and end without an event.
        cancel.Cancel();
        creative = null;
        // HideBanner names no banner, so a view that is not visible leaves the surface alone.
        if (visible) Hide();
    }
}
