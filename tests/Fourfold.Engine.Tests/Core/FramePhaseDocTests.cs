using System.Text.RegularExpressions;
using Fourfold.Engine;
using Fourfold.TestSupport;

namespace Fourfold.Engine.Tests.Core;

/// <summary>The frame as docs/architecture.md describes it is the frame <see cref="World.Step"/> runs.</summary>
public sealed partial class FramePhaseDocTests
{
    [Fact]
    public void The_architecture_page_lists_the_phases_of_World_Step_in_order_with_their_summaries()
    {
        var doc = File.ReadAllText(Path.Combine(Repo.Root, "docs", "architecture.md"));
        var start = doc.IndexOf("<!-- frame-phases", StringComparison.Ordinal);
        var end = doc.IndexOf("<!-- /frame-phases -->", StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "docs/architecture.md has no frame-phases block");
        // The page may set names of code in backticks and ends each line with a full stop; the words are the code's.
        var listed = PhaseLine().Matches(doc[start..end])
            .Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value.Replace("`", "").TrimEnd('.'))).ToList();
        var code = World.Phases.Select((p, i) => (i + 1, p.Name, p.Summary)).ToList();
        Assert.Equal(code, listed);
    }

    [GeneratedRegex(@"^(\d+)\. \*\*([^*]+)\*\*: (.+?)\r?$", RegexOptions.Multiline)]
    private static partial Regex PhaseLine();
}
