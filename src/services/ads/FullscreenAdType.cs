using Fourfold.Engine;

namespace Corvane;

/// <summary>
/// The base of interstitial and rewarded ads: the retry counter and the before-show and after-show lists, which
/// are shared by every full-screen ad (one list each for both kinds together).
/// </summary>
public abstract class FullscreenAdType : AdTypeBase
{
    public const int MaxRetryCount = 10;
    public const int RetryInterval = 25;

    protected int _retryAttempt;

    static FullscreenAdType() => World.RegisterStaticReset(() => { OnBeforeShow = null; OnAfterShow = null; });

    public static event Action? OnBeforeShow;
    public static event Action? OnAfterShow;

    protected FullscreenAdType(AdSettings settings) : base(settings) => _retryAttempt = 0;

    /// <summary>Consecutive failed loads (0 after a successful load).</summary>
    public int RetryAttempt => _retryAttempt;

    protected static void CallOnBeforeShow() => OnBeforeShow?.Invoke();

    protected static void CallOnAfterShow() => OnAfterShow?.Invoke();

    /// <summary>The pause before the next load after one more failure: 25 s per attempt, capped at 10 attempts.</summary>
    protected TimeSpan NextRetryDelay()
    {
        _retryAttempt = Math.Min(_retryAttempt + 1, MaxRetryCount);
        return TimeSpan.FromSeconds(_retryAttempt * RetryInterval);
    }
}
