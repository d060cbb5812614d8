using Fourfold.Tooling;

namespace Fourfold.Window.Tests.Harness;

/// <summary>The window tests' name for <see cref="HelperProgram"/>: runs short helper programs and returns what they print.</summary>
internal static class Tools
{
    public static (int ExitCode, string Output, string Error) Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 20000) =>
        HelperProgram.Run(file, args, env, timeoutMs);

    public static bool Exists(string program) => HelperProgram.Exists(program);
}
