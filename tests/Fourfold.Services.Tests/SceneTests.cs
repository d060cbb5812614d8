/*
 * Loads the Splash and TessalyExample scenes from the content folder and steps them as a player
 * would see them. Open sets the asset root and the scene catalog, loads a scene and collects
 * engine errors in _errors. One test follows the splash screen into the game scene; the other
 * clicks the example buttons and checks their effect on AdsManager, the ads and the scene objects.
 */
using Corvane;
using Fourfold.Engine;
using Fourfold.Sdk.InScene;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Services.Tests;

public sealed class SceneTests : ServicesTest
{
    /// <summary>
    /// Five levels up from the folder of the built tests, so the path depends on the depth of the
    /// build output.
    /// </summary>
    private static readonly string Content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private readonly List<string> _errors = new();

    private void Open(string scene)
    {
        Assets.Root = Content;
        // Subscribed before the load, so errors raised while the scene is being built are caught
        // as well.
        World.Current.ErrorReported += (m, _) => _errors.Add(m);
        // The game scene is the game's: a stand-in lets the splash screen's load be seen here.
        World.Current.Scenes.Catalog = new CompositeSceneCatalog(new CodeSceneCatalog().Add("Game", _ => { }), new SceneFileCatalog(Content));
        Assert.NotNull(World.Current.Scenes.LoadNow(scene));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Splash_shows_the_logo_then_loads_the_game_scene_named_in_the_settings()
    {
        Tessaly.LoadTessalySettings();
        Open("Splash");
        World.Current.Step(0.05f);
        var logo = GameObject.Find("SplashCanvas/Splash/Logo")!.GetComponent<UiImage>()!;
        Assert.NotNull(logo.Sprite);
        Run(1);
        Assert.Equal(1f, logo.Alpha, 2);
        Assert.Equal("Splash", Scenes.ActiveName);
        Run(1.5);
        Assert.Equal("Game", Scenes.ActiveName);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Test_scene_buttons_drive_the_manager_and_the_overlay_follows_the_ads()
    {
        // Only prepared here: the InitializeAdsManager button has to start the ads itself.
        AdsManager.PrepareManager(Settings(advertyKey: "adv-placeholder"));
        Open("TessalyExample");
        Run(0.2);
        // Find returns null for a wrong name, and Click returns false when a button does not
        // accept the click, so either one fails the test.
        var click = (string name) => Assert.True(GameObject.Find("ExampleCanvas/Buttons/" + name)!.GetComponent<UiButton>()!.Click());

        click("InitializeAdsManager");
        Run(9);
        Assert.NotNull(AdsManager.RewardedAd);
        Assert.True(Log.Has("[TESSALY] REWARED IS READY"));
        Assert.True(InSceneAdsSdk.Serving);
        Assert.True(GameObject.Find("Quad")!.GetComponent<InSceneAdSurface>()!.ShowingAd);

        var badCanvas = Scenes.Active.RootObjects.Single(o => o.Name == "BigBadCanvas");
        Assert.False(badCanvas.ActiveSelf);
        click("ShowRV");
        Assert.True(badCanvas.ActiveSelf);
        Assert.True(Log.Has("[TESSALY] SHOW LOADING CANVAS"));
        Run(0.5);
        RunUntil(() => MediationSdk.ShowingOverlay!.Watched);
        Assert.True(MediationSdk.CloseShowingAd());
        Run(0.2);
        Assert.False(badCanvas.ActiveSelf);
        Assert.True(Log.Has("-- Your Reward --"));

        click("ShowBN");
        Assert.True(MediationSdk.GetBanner(Settings().AOS_BN_AdUnitID)!.Visible);
        click("DisableBN");
        Assert.Null(AdsManager.BannerAd);
        click("ClearStage10");
        Assert.Equal("Stage10", Fourfold.Sdk.Events.EventStore.Current.ReadAll().Last().Name);

        // The surfaces keep turning about the vertical axis.
        var quad = GameObject.Find("Quad")!.Transform;
        var before = quad.Rotation;
        Run(0.5);
        Assert.NotEqual(before, quad.Rotation);
        // Turning about the vertical axis leaves the up vector unchanged, so its difference from
        // the Y axis has an X part of about 0, while the rotation itself has changed.
        Assert.Equal(0f, Vector3Up(quad).X, 3);
    }

    private static System.Numerics.Vector3 Vector3Up(Transform t) => t.Up - System.Numerics.Vector3.UnitY;
}
