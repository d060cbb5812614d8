// Public members here predate the rule that the engine documents its public surface: document them, then drop this.
#pragma warning disable CS1591

namespace Fourfold.Engine;

/// <summary>One problem of a scene or prefab file: where it is (file, object path, component, field) and what is wrong.</summary>
public sealed record SceneProblem(string File, string ObjectPath, string Component, string Field, string Message)
{
    public override string ToString()
    {
        var where = ObjectPath.Length > 0 ? " " + ObjectPath : "";
        var member = Component.Length > 0 ? (Field.Length > 0 ? $" {Component}.{Field}" : $" {Component}") : Field.Length > 0 ? " " + Field : "";
        return $"{File}:{where}{member}: {Message}";
    }
}

/// <summary>A scene or prefab file could not be loaded; <see cref="Problems"/> lists every problem found. Nothing of the file was kept.</summary>
public sealed class SceneFileException(IReadOnlyList<SceneProblem> problems)
    : Exception(problems.Count == 1 ? problems[0].ToString() : $"{problems.Count} problems:" + Environment.NewLine + string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<SceneProblem> Problems { get; } = problems;
}
