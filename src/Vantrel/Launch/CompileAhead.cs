using System.Reflection;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;
using Vantrel.Game.Vehicle;

namespace Vantrel.Launch;

/// <summary>
/// Compiles on a pool thread, from the start, the code of a race's first frames that the precompiled build cannot
/// hold: methods that inline the runtime library's vector and matrix code (transforms, the car's body and wheels,
/// the cameras, the track's geometry) are refused by the precompiler and would otherwise be compiled on the main
/// thread when first called, about 1-4 ms each. The code is the one the main thread would compile itself, so
/// nothing it computes changes; a method the thread has not reached yet is simply compiled where it is first called.
/// </summary>
internal static class CompileAhead
{
    // In the order a race's start first calls them: the track check's geometry on the reading thread, then the scene's
    // build, its creation steps and its first frames.
    private static readonly Type[] Types =
    [
        typeof(Track_Geometry), typeof(Track_Scene_Builder), typeof(Transform), typeof(EulerAngles), typeof(BoxCollider),
        typeof(RigidBody), typeof(WheelCollider), typeof(Cam), typeof(Chase_Cam),
    ];

    public static void StartInBackground() => ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);

    private static void Run()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in Types)
        {
            foreach (var method in type.GetMethods(declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    // Not compiled ahead: it is compiled when first called, as without this.
                }
            }
        }
    }
}
