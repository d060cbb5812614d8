/*
 * Composes and starts the game, then steps it a fixed number of frames, with the optional click
 * reporter run after each step.
 */
using Fourfold.Engine;

namespace Fourfold.App;

/// <summary>Runs the composed game without a window, on a stepped clock of 60 frames per second.</summary>
public static class HeadlessRun
{
    public static int Run(Composition game, AppOptions options)
    {
        const float dt = 1f / 60f;
        game.Compose();
        game.Start();
        if (options.Autoplay is { } seed) Autoplay.AutoplayDriver.Attach(game.World, seed, game.DataDir, watchable: false);
        // Without Frames, Seconds must be set; a part frame rounds up, so 0.51 s (30.6 frames)
        // runs 31.
        var frames = options.Frames ?? (int)Math.Ceiling(options.Seconds!.Value / dt);
        var clicks = options.ReportClicks ? new ClickReporter(game.World) : null;
        for (var i = 0; i < frames; i++)
        {
            game.World.Step(dt);
            clicks?.AfterFrame();
            if (i == 0) game.AfterFirstFrame();
        }
        if (options.ReportMemory) Console.WriteLine(ProcessMemory.Line());
        return 0;
    }
}
