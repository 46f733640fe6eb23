using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Support;

public static class TestScenes
{
    /// <summary>Registers <paramref name="build"/> as scene <paramref name="name"/> and loads it at once.</summary>
    public static Scene Load(HeadlessHost host, string name, Action<Scene> build)
    {
        host.Engine.Scenes.Register(name, build);
        return host.Engine.Scenes.LoadImmediately(name);
    }
}
