using Fourfold.Engine;

namespace Fourfold.Sdk.Social;

/// <summary>
/// The social SDK: start with a completion callback, an initialised query and app activation. On the desktop the
/// start completes on the next main-thread step and always succeeds unless <see cref="FailStart"/> is set.
/// </summary>
public static class SocialSdk
{
    private static bool _initialized;
    private static int _activations;

    static SocialSdk() => World.RegisterStaticReset(() => { _initialized = false; _activations = 0; FailStart = false; });

    /// <summary>Desktop setting: the start completes without initialising (to exercise the failure path).</summary>
    public static bool FailStart { get; set; }

    public static bool IsInitialized => _initialized;

    /// <summary>How many times the app was activated in this run.</summary>
    public static int Activations => _activations;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread when the start has completed.</summary>
    public static void Init(Action? onInitComplete)
    {
        World.Current.Scheduler.Post(() =>
        {
            if (!FailStart) _initialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Tells the SDK the app was opened. Throws when the SDK has not started.</summary>
    public static void ActivateApp()
    {
        if (!_initialized) throw new InvalidOperationException("The social SDK is not initialised: call Init first");
        _activations++;
    }
}
