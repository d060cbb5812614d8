using System.Collections;
using System.Globalization;
using Corvane;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The hint control of a level: paints one open area with a colour that keeps the picture solvable, chosen by a
/// four-colouring over the paints so far, through the same paint step as a tap. A few hints a day are free
/// (counted under <see cref="SaveKeys.HintsUsed"/>); after those a hint costs a rewarded ad. When the paints so
/// far cannot be completed it says so, free of charge, and marks the painted area to change.
/// </summary>
public sealed class HintSystem : Behaviour
{
    public UiButton? btn;
    /// <summary>The badge that shows how many free hints are left today.</summary>
    public UiText? countText;
    public GameObject? countBadge;
    /// <summary>Shown instead of the count once today's free hints are taken.</summary>
    public GameObject? adIcon;
    public GameObject? message;
    public UiText? messageText;

    public const int FreeHintsPerDay = 3;
    public const float MessageSeconds = 5f;
    public const string StuckMessage = "No way to finish from here: change the marked area";

    public static HintSystem? _instance;
    /// <summary>The local time the daily allowance is counted by (tests set it).</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    static HintSystem() => World.RegisterStaticReset(() =>
    {
        _instance = null;
        Clock = () => DateTime.Now;
    });

    private Coroutine? _messageTimer;
    private DetectDroplette? _marked;
    private bool _waitingForAd;
    private bool _rewardDue;

    /// <summary>The message about a picture that cannot be finished is showing.</summary>
    public bool MessageShown => message.IsAlive() && message.ActiveSelf;

    /// <summary>The painted area the last stuck hint marked, while its message shows.</summary>
    public DetectDroplette? Marked => MessageShown ? _marked : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        if (_rewardDue && !World.Current.Input.KeyboardCaptured) PayOutReward();
        var left = FreeHintsLeft;
        if (countText is not null) countText.Text = left.ToString(CultureInfo.InvariantCulture);
        if (countBadge.IsAlive() && countBadge.ActiveSelf != (left > 0)) countBadge.SetActive(left > 0);
        if (adIcon.IsAlive() && adIcon.ActiveSelf != (left == 0)) adIcon.SetActive(left == 0);
        if (btn is not null) btn.Interactable = CanHint;
        // The marked area was changed: the message has done its job.
        if (MessageShown && _marked.IsAlive() && !KeyboardControls.IsPainted(_marked)) HideMessage();
    }

    private static string Today => Clock().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Free hints left today.</summary>
    public static int FreeHintsLeft
    {
        get
        {
            var used = Preferences.GetString(SaveKeys.HintDay) == Today ? Preferences.GetInt(SaveKeys.HintsUsed) : 0;
            return Math.Max(0, FreeHintsPerDay - used);
        }
    }

    private static void TakeFreeHint()
    {
        var today = Today;
        var used = Preferences.GetString(SaveKeys.HintDay) == today ? Preferences.GetInt(SaveKeys.HintsUsed) : 0;
        Preferences.SetString(SaveKeys.HintDay, today);
        Preferences.SetInt(SaveKeys.HintsUsed, used + 1);
    }

    /// <summary>A hint can be asked for: play is on (not over, no panel up, the pre-play one included) and no ad is awaited.</summary>
    public bool CanHint
    {
        get
        {
            var touch = TouchDetection._instace;
            var rules = SelectionManager._instance;
            var keys = KeyboardControls._instance;
            return !_waitingForAd && touch.IsAlive() && rules.IsAlive() && !touch.complete && !rules.isCompleted
                && !(keys.IsAlive() && keys.PanelOpen)
                && KeyboardControls.VisibleSwatches(touch).Count > 0 && rules.checkings.Any(r => !r.isDone);
        }
    }

    /// <summary>The hint control: a free hint, else one for a rewarded ad; a stuck picture is pointed out at no cost.</summary>
    public void Hint()
    {
        if (!CanHint) return;
        var plan = Plan();
        if (plan is null) return;
        if (plan.Value.Advice.Stuck)
        {
            ShowStuck(plan.Value.Area);
            return;
        }
        if (FreeHintsLeft > 0)
        {
            if (Apply(plan.Value)) TakeFreeHint();
            return;
        }
        _waitingForAd = true;
        if (!AdsManager.ShowRewarded(RewardHint)) _waitingForAd = false;
    }

    /// <summary>
    /// The rewarded ad paid out. The hint is worked out again and painted once the ad no longer covers the game
    /// (the reward can arrive while its overlay is still up), so the player sees it land.
    /// </summary>
    public void RewardHint()
    {
        _waitingForAd = false;
        _rewardDue = true;
    }

    private void PayOutReward()
    {
        _rewardDue = false;
        if (!CanHint) return;
        if (Plan() is { } plan)
        {
            if (plan.Advice.Stuck) ShowStuck(plan.Area);
            else Apply(plan);
        }
    }

    /// <summary>A hint's advice with the area it names (its colour is the index of a visible swatch).</summary>
    public readonly record struct HintTarget(HintAdvice Advice, DetectDroplette Area);

    /// <summary>Works out the hint for the picture as it is, or null when there is nothing to advise.</summary>
    public static HintTarget? Plan()
    {
        var touch = TouchDetection._instace;
        var rules = SelectionManager._instance;
        if (!touch.IsAlive() || !rules.IsAlive()) return null;
        var graph = LevelGraph.Of(rules, touch);
        var open = KeyboardControls.FocusableAreas().ToHashSet();
        var recent = touch.history.Select(r => graph.IndexOf(r.shape)).Where(i => i >= 0).ToList();
        var advice = HintPlanner.Advise(graph.Neighbours, graph.Colours, graph.SlotCount, recent, i => open.Contains(graph.Areas[i]));
        return advice is { } a ? new HintTarget(a, graph.Areas[a.Area]) : null;
    }

    private static bool Apply(HintTarget plan)
    {
        var touch = TouchDetection._instace;
        if (!touch.IsAlive() || KeyboardControls._instance is not { } keys || !keys.IsAlive()) return false;
        KeyboardControls.PickSwatch(touch, plan.Advice.Colour);
        keys.FocusOn(plan.Area);
        return keys.PaintFocused();
    }

    private void ShowStuck(DetectDroplette area)
    {
        _marked = area;
        if (messageText is not null) messageText.Text = StuckMessage;
        if (message.IsAlive()) message.SetActive(true);
        if (KeyboardControls._instance.IsAlive()) KeyboardControls._instance.FocusOn(area);
        if (_messageTimer is { IsDone: false }) StopCoroutine(_messageTimer);
        _messageTimer = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(MessageSeconds);
        HideMessage();
    }

    public void HideMessage()
    {
        if (message.IsAlive()) message.SetActive(false);
        _marked = null;
    }
}
