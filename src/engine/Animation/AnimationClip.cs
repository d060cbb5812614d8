namespace Fourfold.Engine;

/// <summary>A value at a time of a curve.</summary>
public sealed class Keyframe
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;
    /// <summary>The property's value at that time.</summary>
    public float Value;

    /// <summary>An empty key, for scene files and serialisers.</summary>
    public Keyframe() { }
    /// <summary>A key of <paramref name="value"/> at <paramref name="time"/> seconds.</summary>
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
    /// <summary>Slash-separated child names from the animator's object to the animated one; "" is the animator's own object.</summary>
    public string Path = "";
    /// <summary>The animated property, one of the names listed on the class; an unknown one is reported once and skipped.</summary>
    public string Property = "";
    /// <summary>Keys in ascending time.</summary>
    public List<Keyframe> Keys = new();

    /// <summary>An empty curve, for scene files and serialisers.</summary>
    public AnimationCurve() { }
    /// <summary>A curve of <paramref name="property"/> on the object at <paramref name="path"/>; the keys must be in ascending time.</summary>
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
    /// <summary>Seconds from the start of the clip at which the call is made.</summary>
    public float Time;
    /// <summary>Name of the public method called on every behaviour of the object that has it; when none has it, that is reported once.</summary>
    public string Method = "";
    /// <summary>The single argument passed, or null to call a method without parameters.</summary>
    public object? Argument;

    /// <summary>An empty event, for scene files and serialisers.</summary>
    public AnimationEvent() { }
    /// <summary>A call of <paramref name="method"/> at <paramref name="time"/> seconds, with an optional argument.</summary>
    public AnimationEvent(float time, string method, object? argument = null) { Time = time; Method = method; Argument = argument; }
}

/// <summary>Keyframed curves and timed events, <see cref="Length"/> seconds long.</summary>
public sealed class AnimationClip
{
    /// <summary>Name shown in reports and by <see cref="ToString"/>; not required to be unique.</summary>
    public string Name = "";
    /// <summary>Seconds; when 0 the time of the last key or event is used.</summary>
    public float Length;
    /// <summary>Whether playback wraps to the start at the end; a state's own Loop also makes it loop.</summary>
    public bool Loop;
    /// <summary>The animated properties, applied together at each frame's time.</summary>
    public List<AnimationCurve> Curves = new();
    /// <summary>Calls made as playback passes their times, in list order for equal times.</summary>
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

    /// <summary>The clip's name, for reports.</summary>
    public override string ToString() => Name;
}
