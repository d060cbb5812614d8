using System.Numerics;
using Fourfold.Engine;
using Fourfold.Game;
using Fourfold.Sdk.Mediation;

namespace Fourfold.App.Autoplay;

/// <summary>
/// A player made of code: looks at the scene once in a while and answers with pointer input through the world's
/// input source, as a person would: it colours each level with a four-colouring of the level's rule records,
/// paints a clashing colour now and then, retries or starts over after a loss, skips some levels for a rewarded
/// ad, visits the shop and the gallery, and closes the ads it is shown. Call <see cref="AfterFrame"/> once after
/// every frame; everything it does is decided from a seeded random source and the game clock.
/// </summary>
public sealed class AutoplayBot
{
    private readonly World _world;
    private readonly ScriptedInput _input;
    private readonly Random _random;
    private readonly AutoplayStyle _style;
    private readonly AutoplayJournal? _journal;
    private readonly ScreenPoints _points;

    private Scene? _scene;
    private double _sceneOpenedAt, _nextThink, _lastProgressAt;
    private SelectionManager? _rules;
    private LevelPlan _plan = new();
    private string _lastState = "";
    private FullscreenAdOverlay? _ad;
    private double _closeAdAfter;

    public AutoplayBot(World world, ScriptedInput input, int seed, AutoplayStyle? style = null, AutoplayJournal? journal = null)
    {
        _world = world;
        _input = input;
        _random = new Random(seed);
        _style = style ?? new AutoplayStyle();
        _journal = journal;
        _points = new ScreenPoints(world);
        Seed = seed;
    }

    public int Seed { get; }
    public AutoplayStats Stats { get; } = new();

    /// <summary>The input the bot writes; make it the world's input source.</summary>
    public ScriptedInput Input => _input;

    private double Now => _world.Clock.Time;

    /// <summary>Looks at the scene and queues the next input when the last one has been played out.</summary>
    public void AfterFrame()
    {
        var active = _world.Scenes.Active;
        if (!ReferenceEquals(active, _scene)) SceneChanged(active);
        WatchVerdict();
        if (_input.Pending > 0 || Now < _nextThink) return;
        if (Think()) { Stats.Actions++; _lastProgressAt = Now; Pause(1f); }
        else Pause(0.5f);
        if (Now - _lastProgressAt > 30f) Unstick();
    }

    /// <summary>Thinks now, whatever the pacing, and queues the answer; false when it found nothing to do.</summary>
    public bool Act()
    {
        var active = _world.Scenes.Active;
        if (!ReferenceEquals(active, _scene)) SceneChanged(active);
        WatchVerdict();
        _sceneOpenedAt = Math.Min(_sceneOpenedAt, Now - 5f);
        return _input.Pending == 0 && Think();
    }

    private void Pause(float factor) => _nextThink = Now + _style.ThinkSeconds * factor * (float)(0.6 + 0.8 * _random.NextDouble());

    private void SceneChanged(Scene active)
    {
        _scene = active;
        _sceneOpenedAt = Now;
        _lastProgressAt = Now;
        _nextThink = Now + Math.Max(0.5f, _style.ThinkSeconds * 3);
        _rules = null;
        _lastState = "";
        Stats.ScenesOpened++;
        _journal?.Write(_world.Clock.FrameCount, "scene", ("name", active.Name), ("levels", Levels()));
    }

    private static string Levels() => Preferences.HasKey(SaveKeys.Levels) ? Preferences.GetInt(SaveKeys.Levels).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";

    // Counts wins and losses as the rules keeper reaches its verdicts.
    private void WatchVerdict()
    {
        var rules = SelectionManager._instance;
        if (!rules.IsAlive() || !ReferenceEquals(rules.GameObject.Scene, _scene)) return;
        var state = !rules.isCompleted ? "play" : rules.isFailed ? "lost" : "won";
        if (state == _lastState && ReferenceEquals(rules, _rules)) return;
        if (!ReferenceEquals(rules, _rules)) { _rules = rules; _plan = LevelPlan.Draw(_random, _style); }
        if (state == "won") { Stats.Wins++; _journal?.Write(_world.Clock.FrameCount, "won", ("scene", _scene?.Name), ("levels", Levels())); }
        if (state == "lost") { Stats.Losses++; _journal?.Write(_world.Clock.FrameCount, "lost", ("scene", _scene?.Name)); }
        _lastState = state;
    }

    private bool Think()
    {
        if (FullscreenAd()) return true;
        if (GameObject.FindObjectOfType<FullscreenAdOverlay>() is not null) return false;
        // A scene change on its way: nothing on screen matters any more.
        if (CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.routine is { IsDone: false }) return false;
        if (Now - _sceneOpenedAt < 0.4f) return false;
        var buttons = new PressableButtons(_points);
        // The first start asks about personalised ads before anything else can be pressed.
        var consent = _random.NextDouble() < 0.5 ? buttons.Find(nameof(ConsentPanel.AllowPersonalisedAds)) ?? buttons.Find(nameof(ConsentPanel.RefusePersonalisedAds))
            : buttons.Find(nameof(ConsentPanel.RefusePersonalisedAds)) ?? buttons.Find(nameof(ConsentPanel.AllowPersonalisedAds));
        if (consent is { } answer)
        {
            _journal?.Write(_world.Clock.FrameCount, "consent", ("answer", answer.Method));
            return Click(answer);
        }
        var rules = SelectionManager._instance;
        if (rules.IsAlive() && ReferenceEquals(rules.GameObject.Scene, _scene) && TouchDetection._instace.IsAlive())
            return Level(rules, TouchDetection._instace, buttons);
        if (buttons.Find(nameof(ArtGallery.Moveback)) is not null || GameObject.FindObjectOfType<ArtFrame>() is not null) return Gallery(buttons);
        return Elsewhere(buttons);
    }

    // ---- full-screen ads ----------------------------------------------------------------------

    private bool FullscreenAd()
    {
        var ad = GameObject.FindObjectOfType<FullscreenAdOverlay>();
        if (ad is null) return false;
        if (ad.CloseButton is { } close && close.IsInteractable && _points.Of(close) is { } at)
        {
            Tap(at);
            Stats.AdsClosed++;
            _journal?.Write(_world.Clock.FrameCount, "ad-closed", ("rewarded", ad.Rewarded), ("watched", ad.Watched));
            return true;
        }
        // Once per ad: watch it to the end, or close it early at some moment of the countdown.
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            var chance = ad.Rewarded ? _style.CloseAdEarlyChance / 3 : _style.CloseAdEarlyChance;
            _closeAdAfter = _random.NextDouble() < chance ? Now + _random.NextDouble() * 2 : double.PositiveInfinity;
        }
        if (ad.SkipButton is { } skip && Now >= _closeAdAfter && _points.Of(skip) is { } p)
        {
            Tap(p);
            Stats.AdsClosed++; Stats.AdsClosedEarly++;
            _journal?.Write(_world.Clock.FrameCount, "ad-closed-early", ("rewarded", ad.Rewarded));
            return true;
        }
        return false;
    }

    // ---- level scenes ------------------------------------------------------------------------------

    private bool Level(SelectionManager rules, TouchDetection touch, PressableButtons buttons)
    {
        if (rules.panelLossNew.IsAlive() && rules.panelLossNew.ActiveInHierarchy)
        {
            var retry = !_plan.ForceReset && _random.NextDouble() < _style.RetryChance;
            var button = (retry ? buttons.Find(nameof(LossClick.ResetClick)) : buttons.Find(nameof(ShopSystem.ClearAll))) ?? buttons.Find(nameof(LossClick.ResetClick)) ?? buttons.Find(nameof(ShopSystem.ClearAll));
            if (button is null) return false;
            var isRetry = button.Value.Method == nameof(LossClick.ResetClick);
            if (isRetry) Stats.Retries++; else Stats.Resets++;
            _plan.ForceReset = false;
            _journal?.Write(_world.Clock.FrameCount, isRetry ? "retry" : "reset", ("scene", _scene?.Name));
            return Click(button.Value);
        }
        if (rules.panelWin.IsAlive() && rules.panelWin.ActiveInHierarchy)
        {
            if (buttons.Find(nameof(NewPaletteOpenSystem.SelectPalette)) is { } take && !_plan.PaletteAsked && _random.NextDouble() < _style.TakePaletteChance)
            {
                _plan.PaletteAsked = true;
                Stats.PalettePicks++;
                return Click(take);
            }
            var next = buttons.Find(nameof(GameManager.NextLevel)) ?? buttons.Find(nameof(NewPaletteOpenSystem.NoThanks)) ?? buttons.Find(nameof(GameManager.NextLevelDirect));
            if (next is null) return false;
            _journal?.Write(_world.Clock.FrameCount, "next", ("scene", _scene?.Name), ("levels", Levels()));
            return Click(next.Value);
        }
        if (rules.isCompleted) return false;

        // The question before paint is lost comes only after the bot asked to reset or leave: it means it. The
        // settings screen only opens on a stray press: it goes again.
        if (buttons.Find(nameof(ConfirmDialog.Yes)) is { } yes) return Click(yes);
        if ((buttons.Find(nameof(SettingsScreen.CloseCredits)) ?? buttons.Find(nameof(SettingsScreen.Close))) is { } closeSettings) return Click(closeSettings);

        if (buttons.Find(nameof(ShopSystem.HideShopPanel)) is { } closeShop)
        {
            if (!_plan.ShopPicked)
            {
                _plan.ShopPicked = true;
                var palettes = buttons.All(nameof(ShopSystem.ChangePalette));
                if (palettes.Count > 0)
                {
                    Stats.PalettePicks++;
                    return Click(palettes[_random.Next(palettes.Count)]);
                }
            }
            return Click(closeShop);
        }

        if (buttons.Find(nameof(ShopSystem.GameStarted)) is { } start)
        {
            if (_plan.Shop && !_plan.ShopDone && buttons.Find(nameof(ShopSystem.ShowShopPanel)) is { } shop)
            {
                _plan.ShopDone = true;
                Stats.ShopVisits++;
                _journal?.Write(_world.Clock.FrameCount, "shop", ("scene", _scene?.Name));
                return Click(shop);
            }
            if (_plan.Gallery && !_plan.GalleryDone && (buttons.Find(nameof(ConfirmDialog.AskGallery)) ?? buttons.Find(nameof(ShopSystem.GoToGallery))) is { } gallery)
            {
                _plan.GalleryDone = true;
                Stats.GalleryVisits++;
                _journal?.Write(_world.Clock.FrameCount, "gallery", ("scene", _scene?.Name));
                return Click(gallery);
            }
            return Click(start);
        }

        if (_plan.Skip && _plan.Paints >= _plan.SkipAfter && buttons.Find(nameof(SkipSystem.Skip)) is { } skipButton)
        {
            _plan.Skip = false;
            Stats.Skips++;
            // Written before the press: the reward may save the progress the very frame the ad closes.
            _journal?.Write(_world.Clock.FrameCount, "skip", ("scene", _scene?.Name), ("levels", Levels()));
            return Click(skipButton);
        }
        if (touch.history.Count > 0 && _plan.Paints > 0 && _random.NextDouble() < _style.UndoChance / 2)
        {
            _input.Key(Key.U);
            Stats.Undos++;
            return true;
        }
        return Paint(rules, touch);
    }

    private bool Paint(SelectionManager rules, TouchDetection touch)
    {
        var swatches = Swatches();
        if (swatches.Count == 0) return false;
        var board = RuleBoard.Read(rules, swatches);
        var free = board.FreeAreas();
        if (free.Count == 0) return RepaintOne(board, touch, swatches);

        Texture? wanted = null;
        DetectDroplette? target = null;
        var mistake = false;
        Vector2 targetPoint = default;
        if (_plan.Paints == _plan.MistakeAt || _plan.ForceReset)
        {
            // A clash in the colour already in hand comes first, so the mistake is made at the next press.
            var selected = touch.isColorSelected ? touch.colorMain : null;
            foreach (var i in Shuffled(free))
            {
                var clashes = board.NeighbourColours(i).Where(c => swatches.Any(s => ReferenceEquals(s.Fill, c))).ToList();
                if (clashes.Count == 0 || board.Colliders[i] is not { } collider || _points.Of(collider) is not { } p) continue;
                var inHand = clashes.FirstOrDefault(c => ReferenceEquals(c, selected));
                if (target is not null && inHand is null) continue;
                (target, wanted, targetPoint, mistake) = (board.Areas[i], inHand ?? clashes[0], p, true);
                if (inHand is not null) break;
            }
        }
        if (target is null)
        {
            var colouring = board.Solve(_random);
            if (colouring is null)
            {
                // The paints so far leave no way through: lose on purpose and start over.
                _plan.ForceReset = true;
                _plan.MistakeAt = _plan.Paints;
                return false;
            }
            foreach (var i in HintFirst(board, Shuffled(free)))
            {
                if (board.Colliders[i] is not { } collider || _points.Of(collider) is not { } p) continue;
                (target, wanted, targetPoint) = (board.Areas[i], board.Colour(colouring[i]), p);
                break;
            }
        }
        if (target is null || wanted is null) return false;

        var swatch = swatches.FirstOrDefault(s => ReferenceEquals(s.Fill, wanted));
        if (swatch.Fill is null) return false;
        if (!touch.isColorSelected || !ReferenceEquals(touch.colorMain, wanted))
        {
            if (_random.NextDouble() < _style.DragChance)
            {
                // The droplet paints where it is let go; the paint is judged like a tap paint.
                _input.Drag(swatch.Point, targetPoint, 12);
                Stats.Drags++;
                Painted(target, mistake);
                return true;
            }
            // The colour first; the paint (or the planned mistake) follows at the next look.
            Tap(swatch.Point);
            return true;
        }
        Tap(targetPoint);
        Painted(target, mistake);
        return true;
    }

    private void Painted(DetectDroplette area, bool mistake)
    {
        _plan.Paints++;
        Stats.Paints++;
        if (!mistake) return;
        Stats.Mistakes++;
        _plan.MistakeAt = -1;
        _journal?.Write(_world.Clock.FrameCount, "mistake", ("area", area.Name));
    }

    // The first tutorial's guide switches its first collider off after the first paint, wherever it lands; when the
    // scene gives it an area's own collider, that area has to be painted first (as the hint shows a player).
    private static List<int> HintFirst(RuleBoard board, List<int> free)
    {
        var guide = GameObject.FindObjectOfType<TutorialManager>();
        if (guide is { IsDone: false, col1: { } first })
        {
            var k = free.FindIndex(i => ReferenceEquals(board.Colliders[i], first));
            if (k > 0) (free[0], free[k]) = (free[k], free[0]);
        }
        return free;
    }

    // Every area has a colour but no verdict came (an area cleared and painted again in the same colour): paint one
    // again in a colour its neighbours do not have.
    private bool RepaintOne(RuleBoard board, TouchDetection touch, List<SwatchPoint> swatches)
    {
        foreach (var i in Shuffled(Enumerable.Range(0, board.Areas.Count).Where(board.HasRecord).ToList()))
        {
            var around = board.NeighbourColours(i).ToList();
            var fine = swatches.FirstOrDefault(s => !around.Any(c => ReferenceEquals(c, s.Fill)));
            if (fine.Fill is null || board.Colliders[i] is not { } collider || _points.Of(collider) is not { } p) continue;
            if (!touch.isColorSelected || !ReferenceEquals(touch.colorMain, fine.Fill)) { Tap(fine.Point); return true; }
            Tap(p);
            Stats.Paints++;
            return true;
        }
        return false;
    }

    private List<SwatchPoint> Swatches()
    {
        var list = new List<SwatchPoint>();
        foreach (var s in GameObject.FindObjectsOfType<ColorSelected>())
            if (s.ColorShape is { } fill && s.GetComponent<Collider>() is { } c && _points.Of(c) is { } p && !list.Any(x => ReferenceEquals(x.Fill, fill)))
                list.Add(new SwatchPoint(fill, p));
        foreach (var s in GameObject.FindObjectsOfType<PalletColorBonus>())
            if (s.color is { } fill && s.GetComponent<Collider>() is { } c && _points.Of(c) is { } p && !list.Any(x => ReferenceEquals(x.Fill, fill)))
                list.Add(new SwatchPoint(fill, p));
        return list;
    }

    // ---- the gallery and everything else ------------------------------------------------------------

    private bool Gallery(PressableButtons buttons)
    {
        if (Now - _sceneOpenedAt < 1.5f) return false;
        if (_random.NextDouble() < _style.ReplayChance)
        {
            var frames = GameObject.FindObjectsOfType<ArtFrame>();
            foreach (var frame in Shuffled(frames))
            {
                if (frame.GetComponent<Collider>() is not { } c || _points.Of(c) is not { } p) continue;
                Stats.Replays++;
                _journal?.Write(_world.Clock.FrameCount, "replay", ("frame", frame.Name));
                Tap(p);
                return true;
            }
        }
        if (buttons.Find(nameof(ArtGallery.Moveback)) is { } back)
        {
            _journal?.Write(_world.Clock.FrameCount, "gallery-back");
            return Click(back);
        }
        return Elsewhere(buttons);
    }

    // The splash, or a scene the bot does not know: wait a little, then try what can be pressed.
    private bool Elsewhere(PressableButtons buttons)
    {
        if (Now - _sceneOpenedAt < 4f) return false;
        if (buttons.Count > 0 && _random.NextDouble() < 0.7) return Click(buttons.Any(_random));
        var colliders = GameObject.FindObjectsOfType<Collider>().Where(c => !c.IsTrigger).ToList();
        foreach (var c in Shuffled(colliders))
            if (_points.Of(c) is { } p) { Tap(p); return true; }
        return false;
    }

    // Nothing changed for a long time: press something the bot would not normally press.
    private void Unstick()
    {
        _lastProgressAt = Now;
        Stats.Unstuck++;
        _journal?.Write(_world.Clock.FrameCount, "unstick", ("scene", _scene?.Name));
        var buttons = new PressableButtons(_points);
        if ((buttons.Find(nameof(ConfirmDialog.AskRestart)) ?? buttons.Find(nameof(GameManager.ReloadLevel))) is { } reload) { Click(reload); return; }
        if (buttons.Count > 0) { Click(buttons.Any(_random)); return; }
        Tap(new Vector2(_random.Next(_world.ScreenWidth), _random.Next(_world.ScreenHeight)));
    }

    // ---- input ---------------------------------------------------------------------------------------

    private void Tap(Vector2 at)
    {
        // Held for two frames, as a finger would: a press and release in one frame would be lost.
        _input.Press(at);
        _input.Hold(at);
        _input.Release(at);
        _input.Idle(at);
    }

    private bool Click(PressableButtons.Entry button)
    {
        Tap(button.Point);
        return true;
    }

    private List<T> Shuffled<T>(IEnumerable<T> items)
    {
        var array = items.ToArray();
        _random.Shuffle(array);
        return array.ToList();
    }

}
