using System.Numerics;
using Fourfold.Engine;
using Fourfold.Sdk.Events;

namespace Fourfold.Game.Tests.Controls;

/// <summary>
/// The real content headless, opened at an early level (not a bonus one) for a player past the tutorials, with play started by
/// the keyboard. Settings are written before the start so the level reads them as a player's would be.
/// </summary>
internal sealed class RealLevel : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fourfold-controls-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public RealLevel(params (string Key, int Value)[] settings)
    {
        Directory.CreateDirectory(_data);
        using (var store = new SqlitePreferenceStore(Path.Combine(_data, GameComposition.PreferencesFileName)))
        {
            store.SetInt(SaveKeys.Levels, 2);
            store.SetInt(SaveKeys.TutorialFound, 0);
            store.SetInt(SaveKeys.ConsentPersonalisedAds, 0); // asked on an earlier start
            foreach (var (k, v) in settings) store.SetInt(k, v);
        }
        Host = new HeadlessHost(new GameCompositionOptions
        {
            ContentDir = ContentDir(),
            DataDir = _data,
            Console = TextWriter.Null,
            FreshStart = true,
            Assemblies = new[] { typeof(SelectionManager).Assembly, typeof(Corvane.AdsManager).Assembly, typeof(EventStore).Assembly },
        }, "Game");
        Assert.True(Host.RunUntil(() => SelectionManager._instance.IsAlive() && KeyboardControls._instance.IsAlive(), 240), "no level opened");
        Host.RunFrames(10);
        Assert.StartsWith("Level", Host.ActiveScene);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<GameManager>(), g => g.bonusLevel);
        CloseAds();
        // The pre-play panel's only button is the start: Enter presses it.
        Assert.True(Keys.PanelOpen, "the level did not open in its pre-play mode");
        Key(Engine.Key.Enter);
        Assert.True(Host.RunUntil(() => !Keys.PanelOpen && Touch.isColorSelected, 120), "Enter did not start play");
        Host.RunFrames(40);
    }

    public static string ContentDir() =>
        ContentRoot.Find(ContentRoot.Generated, AppContext.BaseDirectory) ?? throw new InvalidOperationException("no generated content folder above " + AppContext.BaseDirectory);

    public TouchDetection Touch => TouchDetection._instace!;
    public SelectionManager Rules => SelectionManager._instance!;
    public KeyboardControls Keys => KeyboardControls._instance!;
    public Camera Camera => Touch._camera ?? Camera.Main!;

    /// <summary>A key for one frame, then a few frames for what it started.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Host.Key(key, modifiers);
        Host.RunFrames(2);
    }

    public List<DetectDroplette> Areas => Rules.checkings.Select(r => r.mainObject!).ToList();

    public Texture? Fill(int slot) => LevelGraph.SwatchFills(Touch)[slot];

    public Vector2 At(DetectDroplette area) => AreaMarks.ScreenInside(area, Camera);

    public IEnumerable<DetectDroplette> NeighboursOf(DetectDroplette area) =>
        Rules.checkings.First(r => ReferenceEquals(r.mainObject, area)).others.OfType<DetectDroplette>();

    /// <summary>Tabs until the focus is on <paramref name="area"/> (an unpainted one), failing after a full round.</summary>
    public void FocusByTab(DetectDroplette area)
    {
        for (var k = 0; k <= Areas.Count + 1 && Keys.Focused != area; k++) Key(Engine.Key.Tab);
        Assert.Same(area, Keys.Focused);
    }

    /// <summary>Picks swatch <paramref name="slot"/> with its digit key and paints the area with Space.</summary>
    public void PaintWithKeys(DetectDroplette area, int slot)
    {
        Key(Engine.Key.D1 + slot);
        FocusByTab(area);
        Key(Engine.Key.Space);
    }

    /// <summary>Watches a covering full-screen ad to its end and closes it, as a player would.</summary>
    public void CloseAds()
    {
        for (var k = 0; k < 100 && Fourfold.Sdk.Mediation.MediationSdk.ShowingOverlay is { } ad; k++)
        {
            if (ad.CloseButton is { IsInteractable: true } close) Host.Tap(close.GameObject);
            else Host.RunFrames(15);
        }
    }

    public void Dispose()
    {
        // An ad left showing outlives the host in the services' class-wide state and would hold up the next test's ads.
        CloseAds();
        Host.Dispose();
        // The event store of the data folder outlives world resets; later tests get one in memory again.
        if (EventStore.Current.IsFile)
        {
            EventStore.Current.Dispose();
            EventStore.Current = EventStore.InMemory();
        }
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
