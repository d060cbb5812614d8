using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The question on personalised ads, over the level screen until the player has answered it once; the answer goes
/// through <see cref="AdConsent.Set"/>.
/// </summary>
public sealed class ConsentPanel : Behaviour
{
    protected override void Start()
    {
        if (AdConsent.IsAnswered) GameObject.SetActive(false);
    }

    /// <summary>The "yes" control.</summary>
    public void AllowPersonalisedAds() => Answer(true);

    /// <summary>The "no" control.</summary>
    public void RefusePersonalisedAds() => Answer(false);

    private void Answer(bool allowed)
    {
        AdConsent.Set(allowed);
        GameObject.SetActive(false);
    }
}
