using Fourfold.Engine;

namespace Fourfold.Sdk.InScene;

/// <summary>
/// A surface of the scene that shows in-scene ads: while the SDK serves, the object's mesh renderer draws the ad
/// picture; otherwise its own texture.
/// </summary>
public sealed class InSceneAdSurface : Behaviour
{
    private static Texture? _adTexture;
    private Texture? _ownTexture;
    private bool _showingAd;

    static InSceneAdSurface() => World.RegisterStaticReset(() => _adTexture = null);

    /// <summary>The surface shows an ad now.</summary>
    public bool ShowingAd => _showingAd;

    protected override void Update()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Material is not { } material) return;
        var serve = InSceneAdsSdk.Serving;
        if (serve == _showingAd) return;
        if (serve)
        {
            _ownTexture = material.MainTexture;
            material.MainTexture = AdTexture;
        }
        else material.MainTexture = _ownTexture;
        _showingAd = serve;
    }

    /// <summary>The ad picture: bold diagonal stripes with a light frame, made once.</summary>
    public static Texture AdTexture => _adTexture ??= MakeAdTexture();

    private static Texture MakeAdTexture()
    {
        const int w = 128, h = 128;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var frame = x < 8 || y < 8 || x >= w - 8 || y >= h - 8;
                var stripe = ((x + y) / 16) % 2 == 0;
                (px[i], px[i + 1], px[i + 2]) = frame ? ((byte)250, (byte)250, (byte)250)
                    : stripe ? ((byte)236, (byte)176, (byte)46) : ((byte)64, (byte)132, (byte)222);
                px[i + 3] = 255;
            }
        return Texture.Create("inscene-ad", w, h, px);
    }
}
