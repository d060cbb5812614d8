using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The player's answer on personalised ads: asked once on the first start, kept under
/// <see cref="SaveKeys.ConsentPersonalisedAds"/>, handed to the ad services, and changed from the settings.
/// </summary>
public static class AdConsent
{
    /// <summary>True once the player has answered (either way).</summary>
    public static bool IsAnswered => Preferences.HasKey(SaveKeys.ConsentPersonalisedAds);

    /// <summary>True when the player allowed personalised ads; false when refused or not asked yet.</summary>
    public static bool IsAllowed => Preferences.GetInt(SaveKeys.ConsentPersonalisedAds, 0) == 1;

    /// <summary>Stores the answer and applies it to the ad services at once.</summary>
    public static void Set(bool allowed)
    {
        Preferences.SetInt(SaveKeys.ConsentPersonalisedAds, allowed ? 1 : 0);
        Tessaly.SetConsent(allowed);
    }

    /// <summary>Hands a saved answer to the ad services before they start.</summary>
    [RunAtStartup(StartupMoment.BeforeFirstScene)]
    public static void ApplySaved()
    {
        if (IsAnswered) Tessaly.SetConsent(IsAllowed);
    }
}
