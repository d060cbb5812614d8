/*
 * Plays short levels and compares the names, order and volumes of the sounds that the audio system
 * recorded, for a win, a clash and a refused paint.
 */
using Fourfold.Engine;
using Fourfold.Game.Tests.Level;

namespace Fourfold.Game.Tests.Settings;

public class SoundTests
{
    private static readonly int[][] Pair = { new[] { 1 }, new[] { 0 } };

    /// <summary>
    /// Turns each recorded sound into text such as "paint 0.40", so name and volume are compared
    /// together.
    /// </summary>
    private static string[] Heard(RulesLevel level) =>
        level.W.World.Audio.Played.Select(p => $"{p.Name.Replace("generated/", "")} {p.Volume:0.00}").ToArray();

    [Fact]
    public void Each_paint_a_clash_and_a_win_sound_at_the_stored_effects_volume_and_nothing_is_heard_when_muted()
    {
        var won = new RulesLevel(Pair);
        PlayerSettings.SetVolume(SaveKeys.SettingSoundVolume, 40);
        won.Paint(0, won.Red);
        won.Paint(1, won.Blue);
        Assert.Equal(new[] { "paint 0.40", "paint 0.40", "win 0.40" }, Heard(won));

        // Muted sounds are still recorded, at volume 0; the last two entries are this level's
        // second paint and its clash.
        var lost = new RulesLevel(Pair);
        PlayerSettings.SetFlag(SaveKeys.SettingMute, true);
        lost.Paint(0, lost.Red);
        lost.Paint(1, lost.Red);
        Assert.Equal(new[] { "paint 0.00", "clash 0.00" }, Heard(lost).Skip(Heard(lost).Length - 2));
        Assert.Equal(0f, lost.W.World.Audio.EffectiveMusicVolume);
    }

    [Fact]
    public void A_paint_refused_after_the_verdict_makes_no_paint_sound()
    {
        // The third area has no neighbours, so nothing but the verdict can refuse its paint.
        var level = new RulesLevel(new[] { new[] { 1 }, new[] { 0 }, Array.Empty<int>() });
        level.Paint(0, level.Red);
        level.Paint(1, level.Red);
        var before = Heard(level).Length;
        level.Paint(2, level.Blue);
        Assert.Equal(before, Heard(level).Length);
    }
}
