namespace Busline.Engine.Platform;

public enum AdKind { SmallBanner, LargeBanner, HideLargeBanner, Interstitial, SecondInterstitial }

/// <summary>One request made of the advertising service, with the frame it was made in.</summary>
public readonly record struct AdRequest(AdKind Kind, long Frame);
