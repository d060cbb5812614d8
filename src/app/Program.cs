/*
 * Runs start-up as a chain of checks, each printing its reason to standard error and returning an
 * exit code: 2 for a bad command line, 1 for a failed step. Order matters: the data folder is
 * resolved, prepared and then owned before progress is reset or a game composed. The last step
 * hands over to the windowed or the headless run, whose result becomes the exit code.
 */
using Fourfold.Engine;
using Fourfold.Engine.Raylib;

namespace Fourfold.App;

/// <summary>The <c>fourfold</c> executable: reads the command line, composes the world, runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine("fourfold: " + e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }

        var dataDir = DataFolder.Resolve(options.DataDir, out var noFolder);
        if (dataDir is null) { Console.Error.WriteLine("fourfold: " + noFolder); return 1; }
        // Only reads: nothing in the folder is made or moved.
        if (options.Command == "events") return Fourfold.Sdk.Events.EventStore.Print(dataDir, Console.Out, Console.Error);
        if (!DataFolder.Prepare(dataDir, out var reason)) { Console.Error.WriteLine("fourfold: " + reason); return 1; }
        // Held until Main returns, so it covers the reset and the whole run; the headless game,
        // declared later, is disposed before it.
        using var owned = DataFolder.Own(dataDir, out var taken);
        if (owned is null) { Console.Error.WriteLine("fourfold: " + taken); return 1; }
        var contentDir = ContentFolder.Resolve(options.ContentDir);
        if (contentDir is null)
        {
            Console.Error.WriteLine(options.ContentDir is null
                ? "fourfold: no content folder found next to the program or above the current folder (give --content DIR)"
                : $"fourfold: content folder {Path.GetFullPath(options.ContentDir)} does not exist");
            return 1;
        }
        // Fail before anything is composed: opening a window without a display would crash the process.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("fourfold: " + noDisplay);
            return 1;
        }
        // A successful reset does not end the program: the run goes on with the reset folder.
        if (options.ResetProgress)
        {
            try { Console.WriteLine("fourfold: " + DataFolder.ResetProgress(dataDir)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"fourfold: cannot reset progress in {dataDir}: {e.Message}");
                return 1;
            }
        }

        // WindowRun prepares its own composition on a worker thread while the window opens, so the
        // one below serves only headless runs.
        if (!options.Headless) return WindowRun.Run(options, dataDir, contentDir);
        using var game = Composition.Prepare(options, dataDir, contentDir);
        if (game.Error is { } error) { Console.Error.WriteLine("fourfold: " + error); return 1; }
        return HeadlessRun.Run(game, options);
    }
}
