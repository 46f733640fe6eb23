using Vantrel.Game.Tests.Ads;

namespace Vantrel.Game.Tests;

public static class Program
{
    /// <summary>The test runner never calls this; the social window test starts the assembly with it to open a real window.</summary>
    public static int Main(string[] args) => args.Length > 0 && args[0] == Social_Window_Probe.Argument ? Social_Window_Probe.Run(args) : 0;
}
