namespace Scrivolo.Engine.Ads;

/// <summary>The screen edge a banner sits at.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}
