// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>, cleared when a transition uses it.</summary>
    Trigger,
    Bool,
    Int,
}

/// <summary>A named parameter with its starting value (for bools: 0 false, anything else true).</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterKind Kind;
    public int Default;

    public AnimatorParameter() { }
    public AnimatorParameter(string name, AnimatorParameterKind kind, int @default = 0) { Name = name; Kind = kind; Default = @default; }
}

/// <summary>A state of the machine: a clip played at a speed; it loops when the state or the clip says so.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    public bool Loop;

    public AnimatorState() { }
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
    NotEqual,
    Greater,
    Less,
}

/// <summary>One test of a transition.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;

    public AnimatorCondition() { }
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

    public string From = AnyState;
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    /// <summary>Normalised time of the source state (1 = the end of one pass of its clip).</summary>
    public float ExitTime = 1f;
    /// <summary>Authored blend length in seconds. States do not blend: the target state starts at once; the value is kept so authored data round-trips.</summary>
    public float Duration;
    /// <summary>For "Any" transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    public AnimatorTransition() { }
    public AnimatorTransition(string from, string to, params AnimatorCondition[] conditions) { From = from; To = to; Conditions = conditions.ToList(); }
}

/// <summary>A state machine as data: parameters, states, the default state and the transitions between them.</summary>
public sealed class AnimatorController
{
    public string Name = "";
    public List<AnimatorParameter> Parameters = new();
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
