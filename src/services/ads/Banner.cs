/*
 * Creates a banner in the mediation SDK on construction and passes show, hide and destroy calls on
 * to it by ad unit id.
 */
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Corvane;

/// <summary>The mediation SDK's banner, created once at its configured position; the SDK loads and refreshes it.</summary>
public sealed class Banner : AdTypeBase
{
    public Banner(AdSettings settings) : base(settings)
    {
        Debug.Log("[TESSALY] Createing Banner Ad");
        MediationSdk.CreateBanner(_adUnitID, _settings.bannerPosition);
        if (_settings.showBannerOnLoad) Show();
    }

    private string _adUnitID => _settings.AOS_BN_AdUnitID;

    /// <summary>
    /// Readiness is not tracked for banners, so this is a constant and Show reports true without
    /// asking the SDK.
    /// </summary>
    public override bool IsReady() => true;

    public override bool Show()
    {
        Debug.Log("[TESSALY] Show Banner");
        MediationSdk.ShowBanner(_adUnitID);
        return true;
    }

    public void Hide()
    {
        Debug.Log("[TESSALY] Hide Banner");
        MediationSdk.HideBanner(_adUnitID);
    }

    public override void Dispose()
    {
        Debug.Log("[TESSALY] Disposing Banner Ad");
        // Hidden first, then destroyed, as the id must still name a live banner when it is hidden.
        Hide();
        MediationSdk.DestroyBanner(_adUnitID);
    }
}
