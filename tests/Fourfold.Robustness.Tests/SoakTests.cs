using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Fourfold.App.Autoplay;
using Fourfold.Engine;
using Fourfold.Game;
using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// Hours of play by the bot in the headless host (levels won, lost, retried, reset and skipped, ads shown and
/// closed, shop and gallery visits): the managed heap after a full collection, the live behaviours, coroutines,
/// tweens, timers, ripples and event subscriptions are measured at the start and at the end, each time on the
/// same level scene freshly opened, and must not grow.
/// </summary>
/// <remarks>
/// Simulated length: FOURFOLD_SOAK_SECONDS (default 7200, two hours); wall-clock cap: FOURFOLD_SOAK_WALL_SECONDS
/// (default 170). See docs/testing.md for the full-length command.
/// </remarks>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const float WarmUpSeconds = 1800; // every level scene visited once, so asset caches are full

    [Fact]
    public void Hours_of_play_leave_no_growth()
    {
        var simulated = Setting("FOURFOLD_SOAK_SECONDS", 7200);
        var wallCap = Setting("FOURFOLD_SOAK_WALL_SECONDS", 170);
        using var host = GameHost.Start();
        var driver = AutoplayDriver.Attach(host.World, seed: 77, dataDir: null, watchable: false);
        var bot = driver.Bot;
        var wall = Stopwatch.StartNew();

        host.RunSeconds(WarmUpSeconds);
        var sceneName = NextLevelScene(host);
        var start = Sample(host, driver, sceneName);
        var typesAtStart = BehaviourTypes();
        var statsAtStart = bot.Stats.ToString();
        var winsAtStart = bot.Stats.Wins;

        // Play on in slices, so the wall-clock cap can end a shortened run.
        while (host.World.Clock.Time < WarmUpSeconds + simulated && wall.Elapsed.TotalSeconds < wallCap)
            host.RunSeconds(60);
        var played = host.World.Clock.Time - WarmUpSeconds;
        var end = Sample(host, driver, sceneName);
        var typesAtEnd = BehaviourTypes();
        foreach (var t in typesAtStart.Keys.Union(typesAtEnd.Keys).Order(StringComparer.Ordinal))
            if (typesAtStart.GetValueOrDefault(t) != typesAtEnd.GetValueOrDefault(t))
                output.WriteLine($"live {t}: {typesAtStart.GetValueOrDefault(t)} at start, {typesAtEnd.GetValueOrDefault(t)} at end");

        output.WriteLine($"played {played / 3600:0.00} simulated hours after {WarmUpSeconds / 60:0} min of warm-up, in {wall.Elapsed.TotalSeconds:0} s of wall time");
        output.WriteLine("at start: " + statsAtStart);
        output.WriteLine("at end:   " + bot.Stats);
        output.WriteLine($"{"",-22}{"start",12}{"end",12}");
        foreach (var key in start.Keys) output.WriteLine($"{key,-22}{start[key],12:N0}{end[key],12:N0}");
        foreach (var e in host.Errors.Take(10)) output.WriteLine("error: " + e);

        Assert.Empty(host.Errors);
        Assert.True(bot.Stats.Wins - winsAtStart >= 10, "the bot hardly played: " + bot.Stats);
        Assert.True(played >= Math.Min(simulated, 600), $"only {played:0} s were played");
        // The heap may breathe (caches filled lazily, pooled buffers); a leak of a few kilobytes per level would
        // show as megabytes over the hours.
        var heapGrowth = end["managed heap (bytes)"] - start["managed heap (bytes)"];
        Assert.True(heapGrowth < Math.Max(2_000_000, start["managed heap (bytes)"] / 10), $"managed heap grew by {heapGrowth:N0} bytes");
        foreach (var key in start.Keys.Where(k => !k.StartsWith("managed", StringComparison.Ordinal)))
            Assert.True(end[key] <= start[key], $"{key} grew from {start[key]} to {end[key]}");
    }

    private static double Setting(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    // The level the bot is on; samples are taken on it, freshly opened, with the bot paused.
    private static string NextLevelScene(HeadlessHost host)
    {
        host.RunUntil(() => host.ActiveScene.StartsWith("Level", StringComparison.Ordinal), 60 * 600);
        return host.ActiveScene;
    }

    private static Dictionary<string, long> Sample(HeadlessHost host, AutoplayDriver driver, string scene)
    {
        driver.Enabled = false;
        // Let a scene change on its way and an ad on screen finish, then open the scene afresh.
        host.RunSeconds(2);
        foreach (var ad in GameObject.FindObjectsOfType<Fourfold.Sdk.Mediation.FullscreenAdOverlay>()) ad.Close();
        host.World.Scenes.Load(scene);
        host.RunSeconds(3);
        for (var i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        var world = host.World;
        var sample = new Dictionary<string, long>
        {
            ["managed heap (bytes)"] = GC.GetTotalMemory(forceFullCollection: true),
            // Behaviours of the open scenes, awake or not (which ones woke depends on the progress shown), and those
            // the world still runs beyond them (a destroyed behaviour it kept would count there).
            ["kept behaviours"] = Behaviours(world.Scenes.KeptScene),
            ["scene behaviours"] = Behaviours(world.Scenes.Active),
            ["behaviours beyond"] = Math.Max(0, world.BehaviourCount - Behaviours(world.Scenes.KeptScene) - world.Scenes.Loaded.Sum(Behaviours)),
            ["kept objects"] = world.Scenes.KeptScene.AllObjects().Count(),
            ["scene objects"] = world.Scenes.Active.AllObjects().Count(),
            // Timers, coroutines and tweens come and go (an ad reloading, a hint pulsing): the least seen over a
            // few seconds is what stays.
            ["coroutines"] = Least(host, () => world.Coroutines.Count),
            ["tweens"] = Least(host, () => world.Tweens.Count),
            ["timers"] = Least(host, () => world.Scheduler.PendingTimers),
            ["ripples"] = Least(host, () => RippleEffectManager._instance.IsAlive() ? RippleEffectManager._instance.Running.Count : 0),
            ["event subscriptions"] = Subscriptions(),
            ["orphaned coroutines+tweens"] = Leaks.Orphans(world).Count,
        };
        driver.Enabled = true;
        return sample;
    }

    private static long Least(HeadlessHost host, Func<int> count)
    {
        var least = count();
        for (var i = 0; i < 5 && least > 0; i++)
        {
            host.RunSeconds(1);
            least = Math.Min(least, count());
        }
        return least;
    }

    private static long Behaviours(Scene scene) => scene.AllObjects().Sum(o => (long)o.GetComponents<Behaviour>().Count);

    // Live behaviours of the open scenes by type and where they live (kept across loads or in the scene).
    private static Dictionary<string, int> BehaviourTypes() =>
        GameObject.FindObjectsOfType<Behaviour>(includeInactive: true)
            .GroupBy(b => (b.GameObject.Scene == World.Current.Scenes.KeptScene ? "kept " : "scene ") + b.GetType().Name + (b.IsActiveAndEnabled ? "" : " (inactive)"))
            .ToDictionary(g => g.Key, g => g.Count());

    // Every listener held by a class-wide delegate of the SDK stand-ins, the services and the game.
    private static long Subscriptions()
    {
        long n = 0;
        foreach (var assembly in GameHost.Assemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.FieldType.ContainsGenericParameters && f.GetValue(null) is Delegate d)
                        n += d.GetInvocationList().Length;
        return n;
    }
}

/// <summary>
/// The soak measures the heap of the whole test process, so it runs alone, after every other test (which would
/// otherwise allocate beside it); it shares the one world with nobody.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
