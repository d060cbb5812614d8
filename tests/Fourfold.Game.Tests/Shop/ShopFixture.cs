using System.Reflection;
using Corvane;
using Fourfold.Engine;
using Fourfold.Game.Tests.Level;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Game.Tests.Shop;

/// <summary>
/// A level scene with the shop and what it talks to: the colour catalogue, the rules keeper with its retry
/// button, the level settings, the vibration toggles and one button, lock, ad badge and marker per palette, in
/// the states a scene starts them (buttons off, locks on, badges and markers off, shop button on).
/// </summary>
internal sealed class ShopWorld
{
    public readonly LevelWorld W = new();
    public readonly MemoryPreferenceStore Store = new();

    public ShopSystem Shop = null!;
    public ColorManager Colors = null!;
    public SelectionManager Rules = null!;
    public GameManager Game = null!;
    public Animator Panel = null!;
    public VibrationSystem Vibration = null!;
    public GameObject Retry = null!, ShopButton = null!, NewIcon = null!, BG = null!, Overlay = null!;
    public readonly List<UiButton> Buttons = new();
    public readonly List<GameObject> Locks = new(), Ads = new(), Marks = new();

    public ShopWorld(int? progress = null)
    {
        Preferences.Store = Store;
        if (progress is { } p) Store.SetInt(SaveKeys.Levels, p);
    }

    public ShopWorld Load(int[] levels, bool bonus = false, Action<Scene>? extra = null)
    {
        W.Scene("Level", s =>
        {
            Colors = LevelWorld.Add<ColorManager>(s, "ColorManager");
            Populate(s, levels, bonus);
            extra?.Invoke(s);
        });
        W.World.Scenes.LoadNow("Level");
        W.Step();
        return this;
    }

    /// <summary>The shop and its neighbours in a scene being populated; the fields follow the latest scene.</summary>
    public void Populate(Scene s, int[] levels, bool bonus = false)
    {
        {
            Rules = LevelWorld.Add<SelectionManager>(s, "SelectionManager");
            Retry = new GameObject("Retry", s);
            Retry.SetActive(false);
            Rules.retryButton = Retry;
            Game = LevelWorld.Add<GameManager>(s, "GameManager", g => g.bonusLevel = bonus);
            var panel = new GameObject("ShopPanel", s);
            Panel = panel.AddComponent<Animator>();
            Panel.Controller = new AnimatorController
            {
                Name = "ShopPanel",
                Parameters = { new AnimatorParameter(ShopSystem.ShowParameter, AnimatorParameterKind.Bool) },
                States = { new AnimatorState("Hidden") },
            };
            var vib = new GameObject("Vibration", s);
            Vibration = vib.AddComponent<VibrationSystem>();
            Vibration.ON = new GameObject("On", s).AddComponent<UiButton>();
            Vibration.OFF = new GameObject("Off", s).AddComponent<UiButton>();
            ShopButton = new GameObject("ShopButton", s);
            NewIcon = new GameObject("NewIcon", s);
            NewIcon.SetActive(false);
            BG = new GameObject("BGPanel", s);
            BG.SetActive(false);
            Overlay = new GameObject("Overlay", s);
            Buttons.Clear(); Locks.Clear(); Ads.Clear(); Marks.Clear();
            for (var i = 0; i < levels.Length; i++)
            {
                var b = new GameObject("Palette" + i, s).AddComponent<UiButton>();
                b.Interactable = false;
                Buttons.Add(b);
                Locks.Add(new GameObject("Lock" + i, s));
                Ads.Add(Hidden(s, "Ad" + i));
                Marks.Add(Hidden(s, "Selected" + i));
            }
            Shop = LevelWorld.Add<ShopSystem>(s, "ShopSystem", shop =>
            {
                shop.palette = Panel;
                shop.buttonShop = ShopButton;
                shop.newIcon = NewIcon;
                shop.vibrateButton = Vibration;
                shop.levels = levels.ToList();
                shop.palettes = Buttons.ToList();
                shop.locks = Locks.ToList();
                shop.ads = Ads.ToList();
                shop.selection = Marks.ToList();
                shop.BGPanel = BG;
                shop.overlayPanel = Overlay;
            });
        }
    }

    private static GameObject Hidden(Scene s, string name)
    {
        var go = new GameObject(name, s);
        go.SetActive(false);
        return go;
    }

    public static bool[] Shown(IEnumerable<GameObject> objects) => objects.Select(o => o.ActiveSelf).ToArray();

    public bool[] Interactable => Buttons.Select(b => b.Interactable).ToArray();

    public int InUse => ColorManager._instance!.GetIndex();
}

/// <summary>The desktop rewarded ad, ready to show: it pays out when its countdown ends.</summary>
internal static class TestAds
{
    public const float Countdown = 1f;

    public static void StartRewarded(LevelWorld w)
    {
        Fourfold.Sdk.DesktopAds.Options = new Fourfold.Sdk.DesktopAdOptions { latencySeconds = 0.1f, fillRate = 1f, countdownSeconds = Countdown };
        // Settings reach the manager through the services bootstrap in a real run; tests hand them over directly.
        typeof(AdsManager).GetMethod("PrepareManager", BindingFlags.NonPublic | BindingFlags.Static)!
            .Invoke(null, new object[] { new AdSettings { AOS_RV_AdUnitID = "rv-test-unit", delay = 0.1f } });
        AdsManager.Initialize(AdType.Rewarded);
        for (var i = 0; i < 200 && !AdsManager.IsRewardedReady(); i++) w.Step();
        Assert.True(AdsManager.IsRewardedReady());
    }
}
