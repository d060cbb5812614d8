// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>A value at a time of a curve.</summary>
public sealed class Keyframe
{
    public float Time;
    public float Value;

    public Keyframe() { }
    public Keyframe(float time, float value) { Time = time; Value = value; }
}

/// <summary>
/// One animated property of one object: <see cref="Path"/> from the animator's object ("" for itself, "Child/Grandchild"
/// below it) and <see cref="Property"/>, one of "localPosition.x|y|z", "localScale.x|y|z", "localEulerAngles.z",
/// "active" (above 0.5 is active), "alpha" (a component implementing <see cref="IAlphaTarget"/>) and
/// "color.r|g|b|a" (a sprite renderer, a mesh renderer's first material, or a component with a Color property).
/// Values between keys are linear; before the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    public string Path = "";
    public string Property = "";
    /// <summary>Keys in ascending time.</summary>
    public List<Keyframe> Keys = new();

    public AnimationCurve() { }
    public AnimationCurve(string path, string property, params Keyframe[] keys) { Path = path; Property = property; Keys = keys.ToList(); }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}

/// <summary>A call made when the clip's playback passes <see cref="Time"/>: the public method <see cref="Method"/> on the
/// behaviours of the animator's object, with <see cref="Argument"/> (null, an int, a float or a string).</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Method = "";
    public object? Argument;

    public AnimationEvent() { }
    public AnimationEvent(float time, string method, object? argument = null) { Time = time; Method = method; Argument = argument; }
}

/// <summary>Keyframed curves and timed events, <see cref="Length"/> seconds long.</summary>
public sealed class AnimationClip
{
    public string Name = "";
    /// <summary>Seconds; when 0 the time of the last key or event is used.</summary>
    public float Length;
    public bool Loop;
    public List<AnimationCurve> Curves = new();
    public List<AnimationEvent> Events = new();

    /// <summary>The clip's length in seconds (the authored one, else the last key or event time).</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0) return Length;
            var end = 0f;
            foreach (var c in Curves) if (c.Keys.Count > 0) end = MathF.Max(end, c.Keys[^1].Time);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    public override string ToString() => Name;
}
