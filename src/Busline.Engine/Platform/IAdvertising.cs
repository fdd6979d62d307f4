namespace Busline.Engine.Platform;

/// <summary>The advertising service the game's screens ask for banners and interstitials.</summary>
public interface IAdvertising
{
    void ShowSmallBanner();

    void ShowLargeBanner();

    void HideLargeBanner();

    void ShowInterstitial();

    /// <summary>An interstitial from the second provider.</summary>
    void ShowSecondInterstitial();
}
