using Fourfold.Engine;

namespace Fourfold.App.Autoplay;

/// <summary>
/// Runs an <see cref="AutoplayBot"/> inside the world: an object kept across loads whose late update hands the
/// bot each frame, and whose input becomes the world's input source (the window's own input is set aside).
/// </summary>
public sealed class AutoplayDriver : Behaviour
{
    private AutoplayBot? _bot;
    private AutoplayJournal? _journal;
    private double _nextReport;

    /// <summary>Seconds of game time between two summary lines in the journal.</summary>
    public const float ReportEvery = 60f;

    public AutoplayBot Bot => _bot ?? throw new InvalidOperationException("the driver has no bot");

    /// <summary>
    /// Starts the bot in <paramref name="world"/>. <paramref name="dataDir"/> (when given) receives the journal
    /// <c>autoplay.log</c>; <paramref name="watchable"/> slows the bot down for a person watching.
    /// </summary>
    public static AutoplayDriver Attach(World world, int seed, string? dataDir, bool watchable, AutoplayStyle? style = null)
    {
        var go = new GameObject("Autoplay", world.Scenes.KeptScene);
        var driver = go.AddComponent<AutoplayDriver>();
        driver._journal = new AutoplayJournal(dataDir);
        driver._bot = new AutoplayBot(world, new ScriptedInput(), seed, style ?? (watchable ? AutoplayStyle.Watchable : new AutoplayStyle()), driver._journal);
        world.Input.Source = driver._bot.Input;
        // The game's own draws (random levels past the list) follow the seed too, so a headless run can be replayed.
        Rng.Seed(seed);
        driver._journal.Write(world.Clock.FrameCount, "start", ("seed", seed), ("watchable", watchable));
        return driver;
    }

    protected override void LateUpdate()
    {
        if (_bot is null) return;
        var world = World.Current;
        // The host may have put its own input in place after the bot was attached.
        if (!ReferenceEquals(world.Input.Source, _bot.Input)) world.Input.Source = _bot.Input;
        _bot.AfterFrame();
        if (world.Clock.Time >= _nextReport)
        {
            _nextReport = world.Clock.Time + ReportEvery;
            _journal?.Write(world.Clock.FrameCount, "stats", ("time", (int)world.Clock.Time), ("summary", _bot.Stats.ToString()));
        }
    }

    protected override void OnDestroy()
    {
        _journal?.Dispose();
        _journal = null;
    }
}
