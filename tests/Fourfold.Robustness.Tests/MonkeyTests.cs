using System.Numerics;
using Fourfold.App.Autoplay;
using Fourfold.Engine;
using Fourfold.Game;
using Fourfold.Robustness.Tests.Harness;
using Fourfold.Sdk.Events;
using Fourfold.Sdk.Mediation;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// Random presses, drags, releases and keys on the real game in the headless host, scene type after scene type,
/// with a jittered frame clock; the game's invariants are checked after every frame.
/// </summary>
[Collection("World")]
public class MonkeyTests(ITestOutputHelper output)
{
    private const int Events = 20_000;

    [Fact]
    public void Random_input_on_every_scene_type_keeps_the_game_whole()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = GameHost.Start(preferences: prefs);
        var seed = int.TryParse(Environment.GetEnvironmentVariable("FOURFOLD_MONKEY_SEED"), out var s) ? s : 20261225;
        var monkey = new Monkey(host, prefs, new Random(seed));
        var stages = Stages(host).ToList();
        var perStage = Events / stages.Count + 1;
        var sent = 0;
        // The splash comes first by itself: the run starts on it.
        foreach (var (name, setUp) in stages)
        {
            if (setUp is not null) monkey.Open(name, setUp);
            for (var i = 0; i < perStage && sent < Events; i++, sent++) monkey.Event();
            output.WriteLine($"{name,-24} ended in {host.ActiveScene,-10} {monkey.Summary()}");
            if (monkey.Violations.Count > 0) break;
        }
        output.WriteLine($"seed {seed}: {sent} events, {host.World.Clock.FrameCount} frames, {host.World.Clock.Time:0} s of game time; {monkey.UndosUnderAd} undos under a full-screen ad");
        Assert.True(monkey.Violations.Count == 0, string.Join("\n", monkey.Violations.Take(10)));
        Assert.True(sent >= Events);
        Assert.True(monkey.ScenesSeen.Count >= 6, "scenes seen: " + string.Join(", ", monkey.ScenesSeen));
    }

    // The natural saved state for each scene, so a win there moves the progress the way play would.
    private static IEnumerable<(string, Action<IPreferenceStore>?)> Stages(HeadlessHost host)
    {
        var names = host.Composition.Catalog.SceneNames.ToHashSet();
        var bonus = BonusLevels(host.Composition.ContentDir).FirstOrDefault() ?? "Level005";
        var bonusPosition = int.Parse(bonus[5..], System.Globalization.CultureInfo.InvariantCulture) - 1;
        Action<IPreferenceStore> AtLevel(int position) => p => { p.DeleteAll(); p.SetInt(SaveKeys.TutorialFound, 1); p.SetInt(SaveKeys.Levels, position + 1); };

        yield return ("Splash", null);
        if (names.Contains("Tutorial1")) yield return ("Tutorial1", p => p.DeleteAll());
        if (names.Contains("Tutorial2")) yield return ("Tutorial2", p => { p.DeleteAll(); p.SetInt(SaveKeys.TutorialFound, 0); p.SetInt(SaveKeys.Levels, 0); });
        yield return ("Level001", AtLevel(0));
        yield return (bonus, AtLevel(bonusPosition));
        yield return ("Gallery", p => { AtLevel(bonusPosition + 1)(p); p.SetString(SaveKeys.FirstBonusStarted, "true"); p.SetInt(SaveKeys.ArtMutiple, 0); });
        yield return ("Gallery", p => { AtLevel(bonusPosition + 1)(p); p.SetString(SaveKeys.FirstBonusStarted, "true"); p.SetString(SaveKeys.ClickingAllowed, "yes"); });
        yield return (bonus, p => { AtLevel(bonusPosition + 3)(p); p.SetString(SaveKeys.FirstBonusStarted, "true"); p.SetString(SaveKeys.ClickingAllowed, "yes"); p.SetInt(SaveKeys.OnPreviousBonus, 1); });
        yield return ("Level012", AtLevel(11));
        var last = names.Where(n => n.StartsWith("Level", StringComparison.Ordinal)).Max()!;
        yield return (last, AtLevel(int.Parse(last[5..], System.Globalization.CultureInfo.InvariantCulture) - 1));
        yield return ("Level020", AtLevel(80)); // past the list: random levels
        yield return ("Level003", AtLevel(2));
    }

    public static IEnumerable<string> BonusLevels(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "scenes", "generated"), "Level*.scene.json").Order(StringComparer.Ordinal)
            .Where(f => File.ReadAllText(f).Contains("\"bonusLevel\":true", StringComparison.Ordinal))
            .Select(f => Path.GetFileName(f).Split('.')[0]);

    /// <summary>The random player and the invariants it checks.</summary>
    private sealed class Monkey
    {
        private readonly HeadlessHost _host;
        private readonly IPreferenceStore _prefs;
        private readonly Random _r;
        private readonly ScreenPoints _points;
        private readonly ScriptedInput _input;
        private readonly AutoplayBot _player;

        public readonly List<string> Violations = new();
        public readonly HashSet<string> ScenesSeen = new();
        public int UndosUnderAd;
        private int _calm;

        private int _errorsSeen, _events, _paints, _undos, _wins, _losses, _sceneChanges;
        private int? _levels;
        // Game times of paid-out rewarded ads; a skip saves its progress in the frame of the payout.
        private readonly List<double> _rewards = new();
        private int _completeEvents;
        private Scene? _scene;
        private SelectionManager? _rules;
        private string _verdict = "play";
        private readonly List<SequenceTable> _history = new();
        private TouchDetection? _touch;
        private readonly Dictionary<DetectDroplette, Texture?> _colours = new(ReferenceEqualityComparer.Instance);

        public Monkey(HeadlessHost host, IPreferenceStore prefs, Random random)
        {
            _host = host;
            _prefs = prefs;
            _r = random;
            _input = host.Input;
            _points = new ScreenPoints(host.World);
            _player = new AutoplayBot(host.World, host.Input, random.Next(), new AutoplayStyle { SkipChance = 0.02 });
            RewardedEvents.OnAdReceivedRewardEvent += (_, _, _) => _rewards.Add(World.Clock.Time);
            Baseline();
        }

        private World World => _host.World;

        public string Summary() =>
            $"events {_events}, paints {_paints}, undos {_undos}, wins {_wins}, losses {_losses}, scene changes {_sceneChanges}, LEVELS {(_levels?.ToString() ?? "none")}";

        /// <summary>Sets the saved state for <paramref name="scene"/> and opens it.</summary>
        public void Open(string scene, Action<IPreferenceStore> setUp)
        {
            while (_input.Pending > 0) Frame(1f / 60);
            if (_host.World.Input.PointerHeld) { _input.Release(World.Input.PointerPosition); Frame(1f / 60); }
            // A load already on its way would land after ours.
            for (var i = 0; i < 300 && CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.routine is { IsDone: false }; i++) Frame(1f / 60);
            foreach (var ad in GameObject.FindObjectsOfType<FullscreenAdOverlay>()) ad.Close();
            setUp(_prefs);
            Baseline();
            World.Scenes.Load(scene);
            Frame(1f / 60);
            Frame(1f / 60);
        }

        private void Baseline()
        {
            _levels = _prefs.HasKey(SaveKeys.Levels) ? _prefs.GetInt(SaveKeys.Levels) : null;
            _completeEvents = EventStore.Current.ReadAll(EventStore.KindProgression).Count;
            _rewards.Clear();
            SnapshotPainting();
        }

        /// <summary>One random input event and the frames it takes.</summary>
        public void Event()
        {
            _events++;
            // Now and then a calm stretch of sensible moves long enough to win a level.
            if (_calm == 0 && _r.NextDouble() < 0.01) _calm = _r.Next(30, 80);
            var roll = _calm > 0 ? 0 : _r.NextDouble();
            if (_calm > 0) _calm--;
            var at = Point();
            if (roll < 0.25)
            {
                // Now and then a sensible move, so that levels are also won and the shop and panels are reached.
                if (!_player.Act()) _input.Idle(at);
            }
            else if (roll < 0.55)
            {
                _input.Press(at);
                for (var i = _r.Next(0, 3); i > 0; i--) _input.Hold(at);
                _input.Release(at);
            }
            else if (roll < 0.7)
            {
                var to = _r.NextDouble() < 0.5 ? Point() : at + new Vector2(_r.Next(-200, 200), _r.Next(-200, 200));
                _input.Press(at);
                var steps = _r.Next(1, 14);
                for (var i = 1; i <= steps; i++) _input.Hold(Vector2.Lerp(at, to, i / (float)steps));
                if (_r.NextDouble() < 0.9) _input.Release(to);
            }
            else if (roll < 0.78) _input.Release(at);
            else if (roll < 0.9)
            {
                var keys = Enum.GetValues<Key>();
                _input.Key(_r.NextDouble() < 0.4 ? Key.U : keys[_r.Next(keys.Length)]);
            }
            else _input.Idle(at);
            var idle = _r.NextDouble() < 0.1 ? _r.Next(5, 60) : _r.Next(0, 3);
            for (var i = 0; i < idle; i++) _input.Idle(at);
            while (_input.Pending > 0) Frame(Jitter());
        }

        private float Jitter()
        {
            var x = _r.NextDouble();
            if (x < 0.02) return 0.25f + (float)_r.NextDouble() * 0.5f; // a hitch
            if (x < 0.1) return 0.0005f + (float)_r.NextDouble() * 0.004f;
            return 1f / 60 * (0.5f + (float)_r.NextDouble());
        }

        // Half the presses go where something can be pressed, the rest anywhere.
        private Vector2 Point()
        {
            var w = World.ScreenWidth;
            var h = World.ScreenHeight;
            if (_r.NextDouble() < 0.5)
            {
                if (_r.NextDouble() < 0.5)
                {
                    var buttons = GameObject.FindObjectsOfType<UiButton>().Where(b => b.IsActiveAndEnabled).ToList();
                    if (buttons.Count > 0 && _points.Of(buttons[_r.Next(buttons.Count)]) is { } p) return p;
                }
                else
                {
                    var colliders = GameObject.FindObjectsOfType<Collider>().Where(c => c.Enabled && !c.IsTrigger).ToList();
                    if (colliders.Count > 0 && _points.Of(colliders[_r.Next(colliders.Count)]) is { } p) return p;
                }
            }
            // Now and then off the view, where a real pointer can also be.
            return new Vector2(_r.Next(-20, w + 20), _r.Next(-20, h + 20));
        }

        private void Frame(float dt)
        {
            var before = _scene;
            var colours = new Dictionary<DetectDroplette, Texture?>(_colours, ReferenceEqualityComparer.Instance);
            var droplet = Droplets();
            var dropletsBefore = GameObject.FindObjectsOfType<DropletteMovement>().Count;
            var completedBefore = _rules.IsAlive() && _rules.isCompleted;
            var adBefore = GameObject.FindObjectOfType<FullscreenAdOverlay>() is not null;
            var touchBefore = TouchDetection._instace;
            var historyBefore = touchBefore.IsAlive() ? touchBefore.history.Count : 0;
            _host.Step(dt);
            // A full-screen ad covers the game: no press reaches the picture below it (a droplet dropped before
            // the ad came up still lands, and is recorded; a level that opens under an ad gives its new controller
            // the history of the picture in progress, which is no paint).
            if (adBefore && !droplet && TouchDetection._instace.IsAlive() && ReferenceEquals(TouchDetection._instace, touchBefore)
                && TouchDetection._instace.history.Count > historyBefore)
                Violations.Add($"event {_events}, frame {World.Clock.FrameCount}: a tap paint went through a full-screen ad");
            // The keyboard is not covered by the ad: U still undoes below it. Counted for the record.
            if (adBefore && TouchDetection._instace.IsAlive() && TouchDetection._instace.history.Count < historyBefore) UndosUnderAd++;
            var where = $"event {_events}, frame {World.Clock.FrameCount}, scene {World.Scenes.Active.Name}";

            if (_host.Errors.Count > _errorsSeen)
            {
                foreach (var e in _host.Errors.Skip(_errorsSeen)) Violations.Add($"{where}: error: {e}");
                _errorsSeen = _host.Errors.Count;
            }

            var active = World.Scenes.Active;
            ScenesSeen.Add(active.Name);
            if (!ReferenceEquals(active, before))
            {
                _scene = active;
                _sceneChanges++;
                // Give the closing scene's objects their end-of-frame destruction, then nothing of theirs may run.
                foreach (var o in Leaks.Orphans(World)) Violations.Add($"{where}: {o}");
            }
            CheckProgress(where);
            CheckVerdict(where);
            CheckHistory(where, colours, droplet || Droplets(), completedBefore, dropletsBefore);
        }

        private static bool Droplets() => GameObject.FindObjectOfType<DropletteMovement>() is not null;

        // "LEVELS" moves only forward, by one, and only on a win (its completion event) or a paid-out skip.
        private void CheckProgress(string where)
        {
            int? now = _prefs.HasKey(SaveKeys.Levels) ? _prefs.GetInt(SaveKeys.Levels) : null;
            if (now == _levels) return;
            // Completion events since the last change of the value; each explains one step.
            var events = EventStore.Current.ReadAll(EventStore.KindProgression);
            var completes = events.Skip(_completeEvents).Where(e => e.Status == "complete").Select(e => e.Name).ToList();
            _completeEvents = events.Count;
            var expected = (_levels ?? -1) + 1;
            var byWin = completes.Contains(now?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "");
            if (now is null) Violations.Add($"{where}: LEVELS was deleted (was {_levels})");
            else if (now < (_levels ?? -1)) Violations.Add($"{where}: LEVELS went back from {_levels} to {now}");
            else if (_levels is not null && now != expected) Violations.Add($"{where}: LEVELS jumped from {_levels} to {now}");
            _rewards.RemoveAll(t => World.Clock.Time - t > 1f);
            if (!byWin && _rewards.Count == 0) Violations.Add($"{where}: LEVELS moved from {_levels?.ToString() ?? "none"} to {now} without a win or a skip");
            if (!byWin && _rewards.Count > 0) _rewards.RemoveAt(0);
            _levels = now;
        }

        // A level is won or lost, never both; a loss ends only by retry or reset (back to play).
        private void CheckVerdict(string where)
        {
            var rules = SelectionManager._instance;
            if (!rules.IsAlive() || !ReferenceEquals(rules.GameObject.Scene, World.Scenes.Active)) { _rules = null; return; }
            if (!ReferenceEquals(rules, _rules)) { _rules = rules; _verdict = "play"; }
            var state = !rules.isCompleted ? (rules.isFailed ? "failed-but-open" : "play") : rules.isFailed ? "lost" : "won";
            if (state == "failed-but-open") Violations.Add($"{where}: rules keeper failed but not completed");
            if (rules.panelWin.IsAlive() && rules.panelWin.ActiveInHierarchy && rules.panelLossNew.IsAlive() && rules.panelLossNew.ActiveInHierarchy)
                Violations.Add($"{where}: win and loss panels both shown");
            if (state == _verdict) return;
            if (_verdict == "won") Violations.Add($"{where}: a won level became '{state}'");
            if (_verdict == "lost" && state == "won") Violations.Add($"{where}: a lost level became won without a retry");
            if (state == "won") _wins++;
            if (state == "lost") _losses++;
            _verdict = state;
        }

        // The undo history changes by one push per paint, tap or droplet (recording the colour the area had) or one pop per
        // undo (giving that colour back), or is cleared by a reset; and a tap paint never goes unrecorded.
        private void CheckHistory(string where, Dictionary<DetectDroplette, Texture?> before, bool droplet, bool completedBefore, int droplets)
        {
            var touch = TouchDetection._instace;
            if (!touch.IsAlive() || !ReferenceEquals(touch.GameObject.Scene, World.Scenes.Active)) { _history.Clear(); _colours.Clear(); return; }
            // A level screen just opened starts from what it shows, which may be a picture in progress it restored.
            if (!ReferenceEquals(touch, _touch)) { SnapshotPainting(); return; }
            var now = touch.history.Reverse().ToList(); // bottom first
            var sameTouch = _history.Count == 0 || now.Count == 0 || _history.All(h => h.shape.IsAlive() && ReferenceEquals(h.shape.GameObject.Scene, touch.GameObject.Scene));
            if (!sameTouch) { SnapshotPainting(); return; }
            var blank = ColorManager._instance.IsAlive() ? ColorManager._instance.blank : null;
            bool Same(Texture? a, Texture? b) => ReferenceEquals(a, b) || ((a is null || ReferenceEquals(a, blank)) && (b is null || ReferenceEquals(b, blank)));

            var common = 0;
            while (common < _history.Count && common < now.Count && ReferenceEquals(_history[common], now[common])) common++;
            var popped = _history.Skip(common).ToList();
            var pushed = now.Skip(common).ToList();
            // At most one tap paint a frame; each droplet spreading before the frame may land in it with its own record.
            if (pushed.Count > 1 + droplets) Violations.Add($"{where}: {pushed.Count} undo records in one frame ({string.Join(", ", pushed.Select(p => p.shape.Name))}), {droplets} droplets");
            if (popped.Count > 1 && now.Count > 0) Violations.Add($"{where}: {popped.Count} undo records dropped in one frame");
            foreach (var record in pushed)
            {
                _paints++;
                if (!record.shape.IsAlive()) Violations.Add($"{where}: undo record of a destroyed area");
                // A droplet clears its area when dropped and records the colour from before the drop.
                else if (!droplet && before.TryGetValue(record.shape, out var had) && !Same(had, record.color))
                    Violations.Add($"{where}: undo record of '{record.shape.Name}' keeps {record.color?.Name ?? "none"} but the area had {had?.Name ?? "none"}");
            }
            var rules = SelectionManager._instance;
            var completed = rules.IsAlive() && rules.isCompleted;
            if (popped.Count == 1 && pushed.Count == 0 && now.Count == _history.Count - 1)
            {
                var record = popped[0];
                _undos++;
                // A verdict stands until the loss panel's choice: undo is refused meanwhile.
                if (completedBefore && completed) Violations.Add($"{where}: an undo record of '{record.shape.Name}' was dropped while a verdict stood");
                // Retry takes the clashing move back by clearing it; an undo gives the recorded colour back.
                var retried = completedBefore && !completed;
                if (!retried && !completedBefore && !droplet && record.shape.IsAlive() && !Same(record.shape.GetColor(), record.color))
                    Violations.Add($"{where}: undo of '{record.shape.Name}' left {record.shape.GetColor()?.Name ?? "none"}, the record says {record.color?.Name ?? "none"}");
            }
            // A colour change that no record explains: only droplets, resets, retries and undos may do that.
            if (!droplet && pushed.Count == 0 && popped.Count == 0 && !completedBefore && !completed)
                foreach (var (area, had) in before)
                    if (area.IsAlive() && !Same(area.GetColor(), had))
                        Violations.Add($"{where}: '{area.Name}' changed from {had?.Name ?? "none"} to {area.GetColor()?.Name ?? "none"} without an undo record");
            SnapshotPainting();
        }

        private void SnapshotPainting()
        {
            _history.Clear();
            _colours.Clear();
            var touch = TouchDetection._instace;
            _touch = touch;
            if (!touch.IsAlive()) return;
            _history.AddRange(touch.history.Reverse());
            if (SelectionManager._instance.IsAlive())
                foreach (var r in SelectionManager._instance.checkings)
                    if (r.mainObject.IsAlive()) _colours[r.mainObject] = r.mainObject.GetColor();
        }
    }
}
