namespace Fourfold.Engine;

/// <summary>One phase of a frame (see <see cref="World.Phases"/>): its name, what it runs, and the code that runs it.</summary>
public sealed class FramePhase
{
    internal FramePhase(string name, string summary, Action<World> run)
    {
        Name = name;
        Summary = summary;
        Run = run;
    }

    /// <summary>The phase's short name, as docs/architecture.md lists it.</summary>
    public string Name { get; }

    /// <summary>What the phase runs, in a line.</summary>
    public string Summary { get; }

    internal Action<World> Run { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
