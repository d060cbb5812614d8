/*
 * Runs the game against a private sound server and judges it by the level and length of what is
 * recorded. The one test starts three sessions on the same copy of the content, each with its own
 * data folder: effects only, muted, and with no server in its runtime folder. The first two
 * folders are seeded before their sessions start, and the third keeps the defaults.
 */
using Fourfold.Engine;
using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests.Game;

/// <summary>
/// The game's sound as a player hears it: played into a private sound server's null sink and recorded from its
/// monitor. Silence on a null sink is exact zeros, so any level above a small threshold is the game's sound.
/// </summary>
[Collection(WindowCollections.Sound)]
public sealed class SoundWindowTests(WindowFixture fx)
{
    /// <summary>
    /// Samples are 16-bit values divided by 32768, so this is an RMS of about 33 steps, a third of
    /// the 0.003 a paint must exceed.
    /// </summary>
    private const double Silent = 0.001;

    /// <summary>
    /// The store is closed on return, before a session is started on the same folder.
    /// </summary>
    private static void Seed(string data, params (string Key, int Value)[] settings)
    {
        using var store = new SqlitePreferenceStore(Path.Combine(data, "preferences.db"));
        foreach (var (k, v) in settings) store.SetInt(k, v);
    }

    private static (string Area, int Colour) FirstPaint(GameSession s, string scene)
    {
        var colours = LevelRecords.Colouring(LevelRecords.Load(s.Content, scene));
        // Without a tutorial area the ordinally smallest name is taken, so the pick depends on
        // neither dictionary order nor culture.
        var first = LevelRecords.TutorialFirstArea(s.Content, scene) ?? colours.Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        return (first, colours[first]);
    }

    [Fact]
    public void A_paint_and_a_win_are_heard_a_muted_game_is_silent_and_without_a_sound_server_the_game_runs_and_says_so_once()
    {
        var content = GameSession.CopyContent(fx);
        // The sessions declared in this block are disposed before the server, and the server is
        // gone before the last session starts.
        using (var server = SoundServer.Start(fx.NewDir("pulse")))
        {
            // Music off, so what is heard is the effects alone.
            var data = fx.NewDir("sound-data");
            Seed(data, ("SETTING_MUSIC_VOLUME", 0));
            using var s = GameSession.StartWithEnvironment(fx, content, "sound", server.Environment, data);
            Play.Begin(s, "Tutorial1");
            var quiet = server.Record(() => { }, 600);
            Assert.True(SoundServer.Rms(quiet) < Silent, $"silence before the first paint (RMS {SoundServer.Rms(quiet):0.0000})");

            var (area, colour) = FirstPaint(s, "Tutorial1");
            var paint = server.Record(() => Play.Paint(s, area, colour), 700);
            Assert.True(SoundServer.Rms(paint) > 0.003, $"a paint is heard (RMS {SoundServer.Rms(paint):0.0000})");
            // Loudness is counted in 50 ms blocks, so 0.8 s is 16 of them: a paint may fill at
            // most 15, the win must fill 16 or more.
            Assert.True(SoundServer.AudibleSeconds(paint) < 0.8, $"a paint is short ({SoundServer.AudibleSeconds(paint):0.00} s)");

            Play.PaintAll(s, "Tutorial1", new Dictionary<string, int> { [area] = colour });
            // Recording starts after the last tap arrived: a paint's sound is over by then, the win's chord rings on.
            var win = server.Record(() => { }, 1200);
            Assert.True(SoundServer.AudibleSeconds(win) >= 0.8, $"the win is heard ({SoundServer.AudibleSeconds(win):0.00} s audible, RMS {SoundServer.Rms(win):0.0000})");

            var mutedData = fx.NewDir("muted-data");
            Seed(mutedData, ("SETTING_MUTE", 1));
            // The first session is still open on the same sink, so its music volume of 0 matters
            // for this recording too.
            using var muted = GameSession.StartWithEnvironment(fx, content, "muted", server.Environment, mutedData);
            Play.Begin(muted, "Tutorial1");
            var (area2, colour2) = FirstPaint(muted, "Tutorial1");
            var mutedPaint = server.Record(() => Play.Paint(muted, area2, colour2), 700);
            Assert.True(SoundServer.Rms(mutedPaint) < Silent, $"muted: nothing is heard, music included (RMS {SoundServer.Rms(mutedPaint):0.0000})");
        }

        var noServer = fx.NewDir("no-server");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(noServer, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var silentData = fx.NewDir("silent-data");
        using var silent = GameSession.StartWithEnvironment(fx, content, "silent", new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = noServer }, silentData);
        Play.Begin(silent, "Tutorial1");
        var (area3, colour3) = FirstPaint(silent, "Tutorial1");
        Play.Paint(silent, area3, colour3);
        var log = File.ReadAllLines(Path.Combine(silentData, "fourfold.log"));
        // Fails on no match as well as on two, and is read after a paint, which has tried to play
        // by then.
        Assert.Single(log, line => line.Contains("the game runs silent"));
        Assert.False(silent.App.HasExited);
    }
}
