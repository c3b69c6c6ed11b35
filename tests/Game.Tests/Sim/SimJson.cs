using System.IO;
using System.Text.Json.Nodes;
using Nimbrel.Sim;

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

    /// <summary>The report without its wall-clock block, as text: equal runs give equal strings.</summary>
    public static string WithoutPerf(string report)
    {
        var root = JsonNode.Parse(report)!.AsObject();
        root.Remove(SimReport.PerfKey);
        return root.ToJsonString();
    }
}
