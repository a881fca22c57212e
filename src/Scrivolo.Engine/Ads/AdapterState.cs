namespace Scrivolo.Engine.Ads;

/// <summary>State of a mediation adapter when the ad network has initialised.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
