using Fourfold.Engine;

namespace Corvane;

/// <summary>The package's splash screen: shows the company logo on its object's image and loads the game scene.</summary>
public sealed class SplashScreen : Behaviour
{
    [Authored] private TessalySettings? _settings = null;
    private UiImage? _companyLogoImage;
    private static Sprite? _drawnLogo;

    static SplashScreen() => World.RegisterStaticReset(() => _drawnLogo = null);

    /// <summary>The settings the screen reads: the ones set in the scene, else the loaded settings asset.</summary>
    public TessalySettings? Settings => _settings ?? Tessaly.Settings;

    protected override void Awake()
    {
        // The game scene opens when the animation ends; it is read meanwhile, not in that frame.
        _ = World.Current.Scenes.Prepare(GameSceneName);
        _companyLogoImage = GetComponent<UiImage>();
        if (_companyLogoImage is null) return;
        // An asset without a logo picture still shows the company's mark rather than a blank rectangle.
        _companyLogoImage.Sprite = Settings?.companyLogo ?? DrawnLogo();
        _companyLogoImage.PreserveAspect = true;
    }

    /// <summary>The scene opened when the settings name none (or could not be read): the player still gets to play.</summary>
    public const string DefaultGameScene = "Game";

    private string GameSceneName => Settings?.gameSceneName is { Length: > 0 } name ? name : DefaultGameScene;

    public void TransferToGameScene()
    {
        if (string.IsNullOrEmpty(Settings?.gameSceneName))
            Tessaly.Ungated.Log(LogType.Error, $"[TESSALY] No game scene is set in the services' settings: the splash screen opens '{DefaultGameScene}'");
        Scenes.Load(GameSceneName, SceneLoadMode.Single);
    }

    private static Sprite DrawnLogo()
    {
        if (_drawnLogo is not null) return _drawnLogo;
        const int size = 256;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // A diamond with a lighter inner diamond, on a transparent ground.
                var d = Math.Abs(x - size / 2 + 0.5f) + Math.Abs(y - size / 2 + 0.5f);
                var i = (y * size + x) * 4;
                if (d > size * 0.47f) continue;
                var inner = d < size * 0.22f;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = inner ? ((byte)250, (byte)196, (byte)64, (byte)255) : ((byte)38, (byte)58, (byte)112, (byte)255);
            }
        return _drawnLogo = new Sprite(Texture.Create("corvane-logo", size, size, px)) { Name = "corvane-logo" };
    }
}

/// <summary>Called by the splash animation's end event; makes the splash screen among its children load the game scene.</summary>
public sealed class SplashScreenAnimationDelegate : Behaviour
{
    [Authored] private SplashScreen? _logoSetter;

    protected override void Awake() => _logoSetter = GameObject.GetComponentInChildren<SplashScreen>(includeInactive: true);

    public void OnAnimationComplete() => _logoSetter?.TransferToGameScene();
}
