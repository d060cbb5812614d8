/*
 * Starts the in-scene ad SDK as soon as it is constructed and shuts it down in Dispose, so the
 * object's lifetime is the SDK's lifetime.
 */
using Fourfold.Engine;
using Fourfold.Sdk.InScene;

namespace Corvane;

/// <summary>The in-scene ad SDK, started on the main camera.</summary>
public sealed class Adverty
{
    private readonly AdSettings _settings;

    public Adverty(AdSettings settings, Camera? mainCamera)
    {
        _settings = settings;
        Debug.Log("[TESSALY] Initializing Adverty");
        var userData = new InSceneUserData(AgeSegment.Unknown, Gender.Unknown);
        // The consent flag goes in inverted: with consent given the argument is false. It is read
        // only here, so consent must be settled before construction.
        InSceneAdsSdk.Init(_settings.advertyApiKey_Android, PlatformMode.Mobile, !AdsManager.HAS_USER_CONSENT, userData, null);
        InSceneAdsSdk.SetMainCamera(mainCamera);
    }

    public void Dispose()
    {
        Debug.Log("[TESSALY] Terminating Adverty");
        InSceneAdsSdk.Terminate();
    }
}
