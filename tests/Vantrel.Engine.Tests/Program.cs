using Vantrel.Engine.Tests.Window;

namespace Vantrel.Engine.Tests;

public static class Program
{
    /// <summary>The test runner never calls this; the window test starts the assembly with it to open a real window.</summary>
    public static int Main(string[] args) => args.Length == 0 ? 0 : args[0] switch
    {
        WindowProbe.Argument => WindowProbe.Run(args),
        TapProbe.Argument => TapProbe.Run(args),
        _ => 0,
    };
}
