namespace Fourfold.Engine;

/// <summary>One problem of a scene or prefab file: where it is (file, object path, component, field) and what is wrong.</summary>
public sealed record SceneProblem(string File, string ObjectPath, string Component, string Field, string Message)
{
    /// <summary>"file: path Component.Field: message", leaving out the parts that are empty.</summary>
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
    /// <summary>Every problem found in the file, in the order met; never empty.</summary>
    public IReadOnlyList<SceneProblem> Problems { get; } = problems;
}
