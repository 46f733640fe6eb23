/*
 * Checks that a car instantiated from a template is independent of it. The scene builds a car
 * below a template root, the test copies it, compares the references inside the copy, and then
 * drives the copy for 120 frames. A wheel still tied to the template's body would show either in
 * the reference checks or in a car that does not move.
 */
using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Tests.Vehicle;

public sealed class CarCopyTests
{
    [Fact]
    public void A_car_copied_from_a_template_drives_on_its_own_body_and_wheels()
    {
        using var host = new GameTestHost();
        // The settings are written before the scene is loaded, so they are in place when the car
        // is built and started.
        Player_Settings.Mode_Count = 2;
        Player_Settings.Car_Count = 5;
        host.Engine.Scenes.Register("copy", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddComponent(new MeshCollider { Mesh = new MeshBuilder().Plane(Vector3.Zero, 400f, 400f).Build() });
            var templates = s.CreateTemplate("Templates");
            Car_Builder.Build(s, templates, Vector3.Zero, 0f);
        });
        var scene = host.Engine.Scenes.LoadImmediately("copy");
        // The builder got the template root as parent, so the car is its first child.
        var template = scene.Templates[0].Children[0];
        var copy = scene.Instantiate(template);
        var car = copy.GetComponent<Car>()!;

        Assert.All(car.axleInfos, a =>
        {
            Assert.Same(copy, a.leftWheel.SceneObject.Parent);
            Assert.Same(copy.GetComponent<RigidBody>(), a.leftWheel.AttachedBody);
        });
        Assert.NotSame(template.GetComponent<Car>()!.axleInfos[0], car.axleInfos[0]);

        host.Engine.Input.SetAxis(InputState.Vertical, 1f);
        host.Host.RunFrames(120);
        Assert.True(copy.Transform.Position.Z > 5f);
        Assert.All(car.axleInfos, a => Assert.True(a.leftWheel.IsGrounded));
        // The template must stay where it was built while its copy drives off.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        Assert.Equal("Car_5", Assert.Single(copy.FindChild("Car_Designs")!.Children).Name);
    }
}
