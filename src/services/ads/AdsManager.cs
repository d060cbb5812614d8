/*
 * Owns the ad objects and decides when each is created, used and dropped. Two calls are needed in
 * either order: PrepareManager supplies the settings and Initialize starts the creation sequence,
 * which waits if the settings are missing. The sequence builds the three mediated kinds, then
 * PlayOn, then Adverty, and finally raises OnInitialized. A null field means that kind is not
 * created or was disabled, and the public operations test it before use. All state is static and
 * returns to its initial values through the registered reset.
 */
using Fourfold.Engine;
using Fourfold.Sdk.AudioLogo;
using Fourfold.Sdk.InScene;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>
/// The one entry point through which the game shows ads. It holds the shared ad settings, creates one object per
/// ad kind in the configured order with a pause between kinds, and offers guarded show, hide, readiness and
/// disable operations. A refused request is a log line and a false result, never an exception.
/// </summary>
public static class AdsManager
{
    public static string US_PRIVACY_STRING = "";
    public static bool HAS_USER_CONSENT;

    /// <summary>
    /// Set as soon as Initialize is accepted, not when the sequence ends, so it can be true while
    /// the ad objects are still null. OnInitialized marks the end.
    /// </summary>
    private static bool _isInitialized;
    private static AdSettings? _settings;
    /// <summary>
    /// Kinds that may be created. The creators test it, and the Disable methods clear their bit
    /// from it.
    /// </summary>
    private static AdType _activeAdTypes = AdType.All;
    private static Interstitial? _interstitial;
    private static Rewarded? _rewarded;
    private static Banner? _banner;
    private static PlayOn? _playOn;
    private static Adverty? _adverty;
    // Initialize ran before PrepareManager: the sequence waits for the settings (see PrepareManager).
    private static bool _sequencePending;

    /// <summary>
    /// Each value here must match its field initializer, or a run after a reset would start
    /// differently from the first one. A new static field needs an entry too.
    /// </summary>
    static AdsManager() => World.RegisterStaticReset(() =>
    {
        OnInitialized = null; OnRewardedAdLoaded = null;
        US_PRIVACY_STRING = ""; HAS_USER_CONSENT = false;
        _isInitialized = false; _settings = null; _activeAdTypes = AdType.All;
        _interstitial = null; _rewarded = null; _banner = null; _playOn = null; _adverty = null;
        _sequencePending = false;
    });

    /// <summary>Raised once when the creation sequence ends, then emptied.</summary>
    public static event Action? OnInitialized;

    /// <summary>Raised each time the mediation SDK reports a loaded rewarded ad.</summary>
    public static event Action? OnRewardedAdLoaded;

    // Two names each for the shared lists of every full-screen ad.
    public static event Action OnBeforeInterstitial { add => FullscreenAdType.OnBeforeShow += value; remove => FullscreenAdType.OnBeforeShow -= value; }
    /// <summary>
    /// The same list as OnBeforeInterstitial: a handler added under both names runs twice per ad,
    /// and a removal under either name takes one entry out.
    /// </summary>
    public static event Action OnBeforeRewarded { add => FullscreenAdType.OnBeforeShow += value; remove => FullscreenAdType.OnBeforeShow -= value; }
    public static event Action OnAfterInterstitial { add => FullscreenAdType.OnAfterShow += value; remove => FullscreenAdType.OnAfterShow -= value; }
    public static event Action OnAfterRewarded { add => FullscreenAdType.OnAfterShow += value; remove => FullscreenAdType.OnAfterShow -= value; }

    // Read-only views for the game's diagnostics and tests.
    public static bool IsInitialized => _isInitialized;
    public static AdSettings? Settings => _settings;
    public static AdType ActiveAdTypes => _activeAdTypes;
    public static Interstitial? InterstitialAd => _interstitial;
    public static Rewarded? RewardedAd => _rewarded;
    public static Banner? BannerAd => _banner;
    public static PlayOn? PlayOnAd => _playOn;
    public static Adverty? AdvertyAd => _adverty;

    /// <summary>
    /// Only the first call has an effect until a static reset; a later one cannot change the active
    /// kinds. The flags combine: Banner | Rewarded is 5, which skips the interstitial. PlayOn and
    /// Adverty have no flag and depend on their keys.
    /// </summary>
    public static void Initialize(AdType activeAdTypes = AdType.All)
    {
        if (_isInitialized)
        {
            Debug.LogWarning("[TESSALY] AdsManager is already initialized!");
            return;
        }
        _isInitialized = true;
        Debug.Log("[TESSALY] Initializing AdsManager..");
        _activeAdTypes = activeAdTypes;
        InitializeAdTypes();
    }

    internal static void PrepareManager(AdSettings settings)
    {
        Debug.Log("[TESSALY] Preparing Ads Manager");
        // Ad objects that already exist keep the settings instance they were constructed with;
        // only later creations and the manager's own checks see a new one.
        _settings = settings;
        // The not-prepared message promises to continue once the settings are here: do so, once.
        if (_sequencePending && _settings is not null)
        {
            // Cleared before the sequence starts, so another PrepareManager call only replaces the
            // settings and does not run the creators again.
            _sequencePending = false;
            InitializeAdTypes();
        }
    }

    // The creation sequence. Its pauses are real-time timers of the main-thread scheduler, so every step runs on
    // the main thread whoever called Initialize (a test thread, a scene, the bootstrap).
    private static void InitializeAdTypes()
    {
        if (_settings is null)
        {
            Debug.Log("[TESSALY] Ads Manager is not prepared. It will continue initialization after settings are loaded.");
            _sequencePending = true;
            return;
        }
        var settings = _settings;
        // Delay and order are read once here, so changing them during the sequence has no effect
        // on it. The creators read _settings again at their own step.
        var delay = settings.delay;
        var v = (ushort)settings.adInitializationOrder;
        // The positions are fixed by the flag values: Banner 1, Interstitial 2 and Rewarded 4,
        // shifted right by one, give 0, 1 and 2. The names array must keep the same order.
        Func<bool>[] creators = [CreateBanner, CreateInterstitial, CreateRewarded];
        string[] names = [nameof(CreateBanner), nameof(CreateInterstitial), nameof(CreateRewarded)];
        (int Shift, string Label)[] kinds = [(7, "[TESSALY] First Ad type: "), (4, "[TESSALY] Second Ad Type: "), (1, "[TESSALY] Third Ad Type: ")];
        var scheduler = World.Current.Scheduler;

        // Runs until something is created, then schedules itself to go on from the next position.
        // Skipped kinds cost no pause. With a delay of 2 and everything created, the three kinds
        // come at 0, 2 and 4, PlayOn at 6, and Adverty with OnInitialized at 8.
        void Step(int i)
        {
            for (; i < kinds.Length; i++)
            {
                // Each shift drops the lower octal digits plus one more bit, turning a flag into
                // an index. For Banner_Inter_Reward, 84 or octal 124: 84 >> 7 is 0, the banner; 84
                // >> 4 is 5, and 5 & 3 is 1, the interstitial; 84 >> 1 is 42, and 42 & 3 is 2, the
                // rewarded ad.
                var index = (v >> kinds[i].Shift) & 3;
                // A digit that names no single kind (a damaged order value) creates nothing.
                if (index >= creators.Length || !creators[index]()) continue;
                Debug.Log(kinds[i].Label + names[index]);
                // A separate local, because the lambda runs later and must resume at the position
                // after the one just created.
                var next = i + 1;
                scheduler.After(delay, () => Step(next));
                return;
            }
            // Position 3 is PlayOn's turn. After creating it the sequence resumes at 4, where
            // neither the loop nor this test applies, so PlayOn is not tried twice. When it is
            // skipped, the steps below follow at once.
            if (i == kinds.Length && CreatePlayOn())
            {
                Debug.Log("[TESSALY] Creating PlayOn");
                scheduler.After(delay, () => Step(kinds.Length + 1));
                return;
            }
            if (settings.initializeAdvertyOnAwake)
            {
                // The main camera is looked up now, at the end of the sequence, so it is the one
                // current after all the pauses.
                CreateAdverty(Camera.Main);
                Debug.Log("[TESSALY] Creating Adverty");
            }
            // The list is emptied before the call, so a handler that subscribes again from inside
            // its callback is not wiped out afterwards. The copy is null when nobody subscribed.
            var subscribers = OnInitialized;
            OnInitialized = null;
            subscribers?.Invoke();
        }

        Step(0);
    }

    /// <summary>
    /// Returns true only when an object was made, which is what makes the sequence pause. An
    /// existing banner, a cleared flag or an empty ad unit id all return false, and the sequence
    /// moves straight on. The settings are non-null here because InitializeAdTypes checks them
    /// before the first step.
    /// </summary>
    private static bool CreateBanner()
    {
        if (_banner is not null)
        {
            Debug.LogWarning("[TESSALY] Banner is already initialized!");
            return false;
        }
        if ((_activeAdTypes & AdType.Banner) != 0 && _settings!.HasBannerAdUnitID())
        {
            _banner = new Banner(_settings);
            return true;
        }
        Debug.Log("[TESSALY] Skipping banner initialization");
        return false;
    }

    private static bool CreateInterstitial()
    {
        if (_interstitial is not null)
        {
            Debug.LogWarning("[TESSALY] Interstitial is already initialized!!");
            return false;
        }
        if ((_activeAdTypes & AdType.Interstitial) != 0 && _settings!.HasInterstitialAdUnitID())
        {
            _interstitial = new Interstitial(_settings);
            return true;
        }
        Debug.Log("[TESSALY] Skipping intersitial initialization");
        return false;
    }

    private static bool CreateRewarded()
    {
        if (_rewarded is not null)
        {
            Debug.LogWarning("[TESSALY] Rewarded is already initialized!");
            return false;
        }
        if ((_activeAdTypes & AdType.Rewarded) != 0 && _settings!.HadRewardedAdUnitID())
        {
            _rewarded = new Rewarded(_settings);
            // Subscribed only with a newly made object, so the callback is attached once;
            // DisableRewarded detaches it again.
            RewardedEvents.OnAdLoadedEvent += InternalLoadedCallback;
            return true;
        }
        Debug.Log("[TESSALY] Skipping rewarded initialization");
        return false;
    }

    private static bool CreatePlayOn()
    {
        if (_playOn is not null)
        {
            Debug.LogWarning("[TESSALY] PlayOn is already initialized!");
            return false;
        }
        // The key alone decides whether PlayOn exists, since AdType has no flag for it.
        if (string.IsNullOrEmpty(_settings!.playOnAPIKey_Android))
        {
            Debug.Log("[TESSALY] PlayOn Api Key is empty! Skipping PlayOn initialization");
            return false;
        }
        _playOn = new PlayOn(_settings);
        _playOn.Initialize();
        return true;
    }

    /// <summary>
    /// Reached from the end of the sequence or from InitializeAdverty, and both make sure the
    /// settings are present first. An empty key leaves _adverty null.
    /// </summary>
    private static void CreateAdverty(Camera? mainCamera)
    {
        if (string.IsNullOrEmpty(_settings!.advertyApiKey_Android))
        {
            Debug.Log("[TESSALY] Adverty Api Key is empty! Skipping Adverty initialization");
            return;
        }
        _adverty = new Adverty(_settings, mainCamera);
    }

    /// <summary>
    /// Relays the mediation event without its arguments, so subscribers need not know the mediation
    /// types.
    /// </summary>
    private static void InternalLoadedCallback(string _, AdInfo __) => OnRewardedAdLoaded?.Invoke();

    public static void ShowBanner()
    {
        if (_banner is not null)
        {
            _banner.Show();
            return;
        }
        // With no banner object the wish is kept in the shared settings, where a banner created
        // later receives it. HideBanner takes it back the same way. Without settings the call is
        // only logged.
        if (_settings is not null) _settings.showBannerOnLoad = true;
        Debug.Log("[TESSALY] ShowBanner is called but banner ad is not created or has been destroyed");
    }

    public static void HideBanner()
    {
        if (_banner is not null)
        {
            _banner.Hide();
            return;
        }
        if (_settings is not null) _settings.showBannerOnLoad = false;
        Debug.Log("[TESSALY] HideBanner is called but banner ad is not created or has been destroyed");
    }

    public static bool ShowInterstitial()
    {
        // Only existence is checked here; whether an ad can be shown now is left to the object,
        // whose answer is passed back.
        if (_interstitial is not null) return _interstitial.Show();
        Debug.Log("[TESSALY] ShowInterstitial is called but interstitial ad is not created or has been destroyed");
        return false;
    }

    public static bool IsRewardedReady()
    {
        if (_rewarded is not null) return _rewarded.IsReady();
        Debug.Log("[TESSALY] IsRewardedReady is called but rewarded ad is not created or has been destroyed");
        return false;
    }

    public static bool ShowRewarded(Action? rewardCallback)
    {
        if (_rewarded is null)
        {
            Debug.Log("[TESSALY] ShowRewarded is called but rewarded ad is not created or has been destroyed!");
            return false;
        }
        if (rewardCallback is null)
        {
            Debug.Log("[TESSALY] Rewarding callback is not set properly!");
            return false;
        }
        // Handed over before Show, so the ad starts with this call's callback in place; it
        // replaces the one from an earlier call.
        _rewarded._onRewarded = rewardCallback;
        return _rewarded.Show();
    }

    public static bool ShowPlayOn()
    {
        if (_playOn is null)
        {
            Debug.Log("[TESSALY] ShowPlayOn is called but PlayOn is not created or has been destroyed");
            return false;
        }
        // Both conditions matter: PlayOn may exist and still not be ready, and then the request is
        // refused without a log line.
        if (!_playOn.IsReady()) return false;
        return _playOn.Show();
    }

    public static void HidePlayOn()
    {
        if (_playOn is null)
        {
            Debug.Log("[TESSALY] HidePlayOn is called but PlayOn is not created or has been destroyed");
            return;
        }
        if (_playOn.IsReady()) _playOn.Hide();
    }

    public static bool IsPlayOnReady()
    {
        if (_playOn is null)
        {
            Debug.Log("[TESSALY] LinkLogoToAnchor is called but PlayOn is not created or has been destroyed");
            return false;
        }
        return _playOn.IsReady();
    }

    public static bool LinkLogoToRectTransform(LogoAnchor position, UiRect? rectTransform, Canvas? canvas)
    {
        // The readiness check also returns false when PlayOn is null, which is why the next line
        // can use _playOn without a test of its own.
        if (!IsPlayOnReady()) return false;
        _playOn!.LinkLogoToRectTransform(position, rectTransform, canvas);
        return true;
    }

    public static bool InitializeAdverty(Camera? mainCamera)
    {
        if (_settings is null)
        {
            // Nothing to read the key from yet; the caller may try again once the services are ready.
            Debug.Log("[TESSALY] InitializeAdverty is called but Ads Manager is not prepared yet");
            return false;
        }
        // Manual creation is only for settings that turn the automatic one off. The setting is
        // tested rather than the object, so the call is refused even while the sequence has not
        // yet reached Adverty.
        if (_settings.initializeAdvertyOnAwake)
        {
            Debug.LogWarning("[TESSALY] Adverty was initialized upon Awake! If you want to change camera, use 'ChangeAdvertyCamera()'.");
            return false;
        }
        if (_adverty is not null)
        {
            Debug.LogWarning("[TESSALY] Adverty was already initialized!");
            return false;
        }
        CreateAdverty(mainCamera);
        return true;
    }

    public static void ChangeAdvertyCamera(Camera? mainCamera)
    {
        if (!mainCamera.IsAlive())
        {
            Debug.LogError("[TESSALY] Cannot set null as a Adverty main camera!");
            return;
        }
        Debug.Log("[TESSALY] " + mainCamera.GameObject.Name + " is set to Adverty main camera");
        // Goes straight to the in-scene SDK and does not touch _adverty, so the camera can be
        // changed without looking at who created the ad object.
        InSceneAdsSdk.SetMainCamera(mainCamera);
    }

    /// <summary>
    /// Each bit is tested on its own, so combined values work: 6 disables rewarded and interstitial
    /// and leaves the banner. All covers the three mediated kinds but not PlayOn or Adverty.
    /// </summary>
    public static void DisableAdType(AdType adType)
    {
        if ((adType & AdType.Banner) != 0) DisableBanner();
        if ((adType & AdType.Rewarded) != 0) DisableRewarded();
        if ((adType & AdType.Interstitial) != 0) DisableInterstitial();
    }

    /// <summary>
    /// Disposes the object before dropping the only reference held here; afterwards ShowBanner
    /// takes its not-created path. Clearing the bit, for example 7 to 6, makes CreateBanner refuse,
    /// so the banner stays off until a static reset. A call with no banner changes nothing, so
    /// repeating it is harmless.
    /// </summary>
    public static void DisableBanner()
    {
        if (_banner is null) return;
        _banner.Dispose();
        _banner = null;
        _activeAdTypes &= ~AdType.Banner;
    }

    public static void DisableInterstitial()
    {
        if (_interstitial is null) return;
        _interstitial.Dispose();
        _interstitial = null;
        _activeAdTypes &= ~AdType.Interstitial;
    }

    public static void DisableRewarded()
    {
        if (_rewarded is null) return;
        _rewarded.Dispose();
        _rewarded = null;
        _activeAdTypes &= ~AdType.Rewarded;
        // Pairs with the subscription in CreateRewarded; without it OnRewardedAdLoaded could still
        // be raised for a kind that is switched off.
        RewardedEvents.OnAdLoadedEvent -= InternalLoadedCallback;
    }
}
