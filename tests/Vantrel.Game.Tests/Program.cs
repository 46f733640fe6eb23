using Vantrel.Game.Tests.Ads;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests;

public static class Program
{
    /// <summary>The test runner never calls this; tests start the assembly with it to run a probe in a process of its own.</summary>
    public static int Main(string[] args) => args.Length > 0 && args[0] == Social_Window_Probe.Argument ? Social_Window_Probe.Run(args)
        : args.Length > 0 && args[0] == Kill_Probe.Argument ? Kill_Probe.Run(args)
        : 0;
}
