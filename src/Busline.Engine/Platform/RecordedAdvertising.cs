using Busline.Engine.Timing;

namespace Busline.Engine.Platform;

/// <summary>
/// The desktop's advertising service: it records every request and shows nothing (desktop players get no
/// third-party advertisements).
/// </summary>
public sealed class RecordedAdvertising : IAdvertising
{
    /// <summary>Requests kept; older ones are dropped (the counts keep going).</summary>
    public const int Keep = 1000;

    private readonly GameClock? _clock;
    private readonly List<AdRequest> _requests = new();
    private readonly int[] _counts = new int[Enum.GetValues<AdKind>().Length];

    public RecordedAdvertising(GameClock? clock = null) => _clock = clock;

    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>Whether the large banner would be up now.</summary>
    public bool LargeBannerShown { get; private set; }

    public bool SmallBannerShown { get; private set; }

    public int Count(AdKind kind) => _counts[(int)kind];

    public void ShowSmallBanner() { SmallBannerShown = true; Record(AdKind.SmallBanner); }

    public void ShowLargeBanner() { LargeBannerShown = true; Record(AdKind.LargeBanner); }

    public void HideLargeBanner() { LargeBannerShown = false; Record(AdKind.HideLargeBanner); }

    public void ShowInterstitial() => Record(AdKind.Interstitial);

    public void ShowSecondInterstitial() => Record(AdKind.SecondInterstitial);

    public void Clear()
    {
        _requests.Clear();
        Array.Clear(_counts);
        LargeBannerShown = false;
        SmallBannerShown = false;
    }

    private void Record(AdKind kind)
    {
        _counts[(int)kind]++;
        if (_requests.Count >= Keep) _requests.RemoveAt(0);
        _requests.Add(new AdRequest(kind, _clock?.FrameCount ?? 0));
    }
}
