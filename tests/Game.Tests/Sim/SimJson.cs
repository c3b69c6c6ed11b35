using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nimbrel.Sim;
using Xunit;

namespace NimbrelGame.Tests.Sim;

/// <summary>Runs the simulator's command in-process and reads its report.</summary>
internal static class SimJson
{
    public static (string Output, int Code) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var code = SimRunner.Run(args, stdout, new StringWriter());
        return (stdout.ToString(), code);
    }

    /// <summary>
    /// Asserts that a system's blocks stand together in the given order somewhere before <c>perf</c>, which is
    /// last. Other systems' blocks may come before or after them.
    /// </summary>
    public static void AssertBlocksBeforePerf(JsonElement root, params string[] blocks)
    {
        var names = new List<string>();
        foreach (var p in root.EnumerateObject()) names.Add(p.Name);
        Assert.Equal(SimReport.PerfKey, names[^1]);
        var first = names.IndexOf(blocks[0]);
        Assert.True(first >= 0, $"no block '{blocks[0]}' in [{string.Join(", ", names)}]");
        Assert.True(first + blocks.Length < names.Count, "the blocks must come before perf");
        Assert.Equal(blocks, names.GetRange(first, blocks.Length));
    }

    /// <summary>The report without its wall-clock block, as text: equal runs give equal strings.</summary>
    public static string WithoutPerf(string report)
    {
        var root = JsonNode.Parse(report)!.AsObject();
        root.Remove(SimReport.PerfKey);
        return root.ToJsonString();
    }
}
