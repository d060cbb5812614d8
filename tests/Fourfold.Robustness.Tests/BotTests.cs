/*
 * Lets a seeded bot play the real game in the headless host. A run is judged by the logged errors,
 * the bot's statistics and the stored level. GameHost reseeds the game's own random draws at each
 * start, so only the bot's seed differs between runs.
 */
using Fourfold.App.Autoplay;
using Fourfold.Engine;
using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

[Collection("World")]
public class BotTests(ITestOutputHelper output)
{
    [Fact]
    public void Plays_from_the_splash_through_tutorials_into_levels()
    {
        using var host = GameHost.Start();
        var driver = AutoplayDriver.Attach(host.World, seed: 5, dataDir: null, watchable: false);
        var bot = driver.Bot;
        host.RunSeconds(600);
        output.WriteLine(bot.Stats.ToString());
        output.WriteLine("LEVELS " + Preferences.GetInt("LEVELS", -99) + " scene " + host.ActiveScene);
        foreach (var l in host.Errors.Take(20)) output.WriteLine("error: " + l);
        Assert.Empty(host.Errors);
        Assert.True(bot.Stats.Wins >= 3, bot.Stats.ToString());
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        (string, int, string) Play(int seed)
        {
            using var host = GameHost.Start();
            var bot = AutoplayDriver.Attach(host.World, seed, dataDir: null, watchable: false).Bot;
            host.RunSeconds(300);
            return (bot.Stats.ToString(), Preferences.GetInt("LEVELS", -99), host.ActiveScene);
        }
        var first = Play(21);
        Assert.Equal(first, Play(21));
        // Without this, a bot that ignored its seed would pass, since two equal runs prove only
        // repeatability.
        Assert.NotEqual(first, Play(22));
    }
}
