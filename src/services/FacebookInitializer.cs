/*
 * Initializes the social SDK, or only activates the app when the SDK is already up.
 * OnFBInitialization checks the state again because being called back does not prove success.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Social;

namespace Corvane;

/// <summary>Starts or reactivates the social SDK.</summary>
public static class FacebookInitializer
{
    public static void Initialize()
    {
        try
        {
            if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
            else SocialSdk.Init(OnFBInitialization);
        }
        catch (Exception e)
        {
            // Exceptions end here as log lines, so Tessaly's start goes on.
            Debug.LogException(e);
            Debug.LogWarning("[TESSALY] Failed to initialize Facebook SDK");
        }
    }

    public static void OnFBInitialization()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else Debug.LogWarning("[TESSALY] Failed to Initialize the Facebook SDK");
    }
}
