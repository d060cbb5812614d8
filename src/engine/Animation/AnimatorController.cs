namespace Fourfold.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>, cleared when a transition uses it.</summary>
    Trigger,
    /// <summary>A flag: 0 false, anything else true.</summary>
    Bool,
    /// <summary>A whole number compared with a condition's threshold.</summary>
    Int,
}

/// <summary>A named parameter with its starting value (for bools: 0 false, anything else true).</summary>
public sealed class AnimatorParameter
{
    /// <summary>The name used by <see cref="Animator.SetTrigger"/>, <see cref="Animator.SetBool"/> and conditions; case-sensitive.</summary>
    public string Name = "";
    /// <summary>What the parameter holds; setting it as another kind is reported and ignored.</summary>
    public AnimatorParameterKind Kind;
    /// <summary>Value at the start of play, and after a trigger is used (triggers always start at 0).</summary>
    public int Default;

    /// <summary>An empty parameter, for scene files and serialisers.</summary>
    public AnimatorParameter() { }
    /// <summary>A parameter of <paramref name="kind"/> named <paramref name="name"/>, starting at <paramref name="default"/>.</summary>
    public AnimatorParameter(string name, AnimatorParameterKind kind, int @default = 0) { Name = name; Kind = kind; Default = @default; }
}

/// <summary>A state of the machine: a clip played at a speed; it loops when the state or the clip says so.</summary>
public sealed class AnimatorState
{
    /// <summary>The name transitions and <see cref="Animator.Play"/> refer to; unique within a controller.</summary>
    public string Name = "";
    /// <summary>The clip played; null holds the state without animating anything.</summary>
    public AnimationClip? Clip;
    /// <summary>Multiplies the playback rate (with the animator's speed); 0 freezes the clip.</summary>
    public float Speed = 1f;
    /// <summary>Loops the clip even when the clip itself does not.</summary>
    public bool Loop;

    /// <summary>An empty state, for scene files and serialisers.</summary>
    public AnimatorState() { }
    /// <summary>A state named <paramref name="name"/> playing <paramref name="clip"/>.</summary>
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = false) { Name = name; Clip = clip; Speed = speed; Loop = loop; }
}

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false (or a trigger is not set).</summary>
    IfNot,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
    /// <summary>An int is larger than the threshold.</summary>
    Greater,
    /// <summary>An int is smaller than the threshold.</summary>
    Less,
}

/// <summary>One test of a transition.</summary>
public sealed class AnimatorCondition
{
    /// <summary>Name of the parameter tested; an unknown one is reported once and the condition is false.</summary>
    public string Parameter = "";
    /// <summary>How the parameter is compared.</summary>
    public AnimatorConditionMode Mode;
    /// <summary>The value compared with; rounded to a whole number for equality tests, ignored for bools and triggers.</summary>
    public float Threshold;

    /// <summary>An empty condition, for scene files and serialisers.</summary>
    public AnimatorCondition() { }
    /// <summary>A test of <paramref name="parameter"/> by <paramref name="mode"/> against <paramref name="threshold"/>.</summary>
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0) { Parameter = parameter; Mode = mode; Threshold = threshold; }
}

/// <summary>
/// A move from <see cref="From"/> (a state name, or "Any" for every state) to <see cref="To"/>, taken when all
/// <see cref="Conditions"/> hold and, with <see cref="HasExitTime"/>, once the state's normalised time has reached
/// <see cref="ExitTime"/>. A transition with neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the "from any state" source.</summary>
    public const string AnyState = "Any";

    /// <summary>Name of the source state, or <see cref="AnyState"/>.</summary>
    public string From = AnyState;
    /// <summary>Name of the target state; an unknown one is reported once and the transition is not taken.</summary>
    public string To = "";
    /// <summary>All must hold for the transition to be taken; triggers they test are cleared when it is.</summary>
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Whether the transition also waits for <see cref="ExitTime"/> of the source state.</summary>
    public bool HasExitTime;
    /// <summary>Normalised time of the source state (1 = the end of one pass of its clip).</summary>
    public float ExitTime = 1f;
    /// <summary>Authored blend length in seconds. States do not blend: the target state starts at once; the value is kept so authored data round-trips.</summary>
    public float Duration;
    /// <summary>For "Any" transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    /// <summary>An empty transition, for scene files and serialisers.</summary>
    public AnimatorTransition() { }
    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/> when all <paramref name="conditions"/> hold.</summary>
    public AnimatorTransition(string from, string to, params AnimatorCondition[] conditions) { From = from; To = to; Conditions = conditions.ToList(); }
}

/// <summary>A state machine as data: parameters, states, the default state and the transitions between them.</summary>
public sealed class AnimatorController
{
    /// <summary>Name shown in the animator's reports.</summary>
    public string Name = "";
    /// <summary>The parameters an animator of this controller holds; names are unique.</summary>
    public List<AnimatorParameter> Parameters = new();
    /// <summary>The states, by unique name; the first is the default when <see cref="DefaultState"/> is empty.</summary>
    public List<AnimatorState> States = new();
    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState = "";
    /// <summary>Checked in list order; "Any" transitions before those of the current state.</summary>
    public List<AnimatorTransition> Transitions = new();

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
