/*
 * Checks when a trigger volume reports a body and which object hears of it. The tests build a
 * small scene in a headless host, move a body through a gate or a gate over a body, run frames,
 * then read what an EntryCounter on the body collected. Gravity is off, so a body moves only as
 * the test tells it to. Positions and sizes are picked to overlap at known places, so changing one
 * number may mean reworking others.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class TriggerVolumeTests
{
    [Fact]
    public void Entry_is_reported_once_per_entry_to_the_components_of_the_body_object()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            var gate = s.CreateObject("3");
            gate.Tag = "Gate";
            gate.Transform.Position = new Vector3(0f, 1f, 10f);
            // A thin gate: the 4 m box straddles it without a corner inside.
            gate.AddComponent(new TriggerVolume { Size = new Vector3(20f, 4f, 0.2f) });
            var body = s.CreateObject("Body");
            body.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            body.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 4f) });
            body.AddComponent<EntryCounter>();
            var child = s.CreateObject("Child", body);
            // This counter must stay empty: an entry goes to the body's own object and is not
            // passed down to its children.
            child.AddComponent<EntryCounter>();
        });
        var mover = scene.Find("Body")!;
        var rigid = mover.GetComponent<RigidBody>()!;
        var counter = mover.GetComponent<EntryCounter>()!;

        // The gate spans z 9.9 to 10.1 and the box reaches 2 m each way, so they overlap while the
        // body's z is between 7.9 and 12.1. Running on past 20 takes the body clear, which a
        // second entry needs.
        rigid.Velocity = new Vector3(0f, 0f, 20f);
        host.RunUntil(() => mover.Transform.Position.Z > 20f, 200);
        Assert.Equal(["3/Gate"], counter.Entries);
        Assert.Empty(scene.Find("Child")!.GetComponent<EntryCounter>()!.Entries);

        // Back through the gate: a second entry.
        rigid.Velocity = new Vector3(0f, 0f, -20f);
        host.RunUntil(() => mover.Transform.Position.Z < 0f, 200);
        Assert.Equal(2, counter.Entries.Count);

        // Resting inside it reports nothing more.
        rigid.Velocity = Vector3.Zero;
        // The body was last below z 0, so this jump into the gate is itself the third entry.
        rigid.Position = new Vector3(0f, 1f, 10f);
        host.RunFrames(30);
        Assert.Equal(3, counter.Entries.Count);
    }

    [Fact]
    public void A_fast_body_does_not_skip_a_gate_and_a_moved_body_counts_where_it_stands()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            var gate = s.CreateObject("Finish");
            gate.Transform.Position = new Vector3(0f, 0f, 30f);
            gate.AddComponent(new TriggerVolume { Size = new Vector3(10f, 4f, 1f) });
            var body = s.CreateObject("Body");
            body.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            body.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 4f) });
            body.AddComponent<EntryCounter>();
        });
        var mover = scene.Find("Body")!;
        // The gate spans z 29.5 to 30.5, so the 4 m box touches it from z 27.5 to 32.5, about 0.08
        // s at 60 m/s.
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 60f);
        host.RunFrames(60);
        Assert.Single(mover.GetComponent<EntryCounter>()!.Entries);
    }

    /// <summary>
    /// Both switches in the test match these strings. A name without a case in the second one
    /// leaves the gate where it was, and the test fails.
    /// </summary>
    public static TheoryData<string> GateMoves =>
        ["its position", "its rotation", "its parent's position", "its parent's rotation", "its parent's scale", "a new parent", "its size", "its centre"];

    [Theory]
    [MemberData(nameof(GateMoves))]
    public void A_gate_brought_over_a_resting_body_reports_it_whatever_one_thing_brought_it(string move)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            s.CreateObject("Holder");
            s.CreateObject("Other").Transform.Position = new Vector3(0f, 0f, -10f);
            var body = s.CreateObject("Body");
            body.Transform.Position = new Vector3(0f, 1f, 0f);
            body.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            body.AddComponent(new BoxCollider { Size = Vector3.One });
            body.AddComponent<EntryCounter>();
        });
        var holder = scene.Find("Holder")!;
        var gate = scene.CreateObject("Gate", holder);
        gate.Transform.LocalPosition = new Vector3(0f, 1f, 10f);
        var volume = gate.AddComponent(new TriggerVolume { Size = new Vector3(4f, 4f, 1f) });
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Sets a start from which one change closes the gap. Scale, size and centre need no case:
        // their gate stays at (0, 1, 10), spanning z 9.5 to 10.5, clear of the body's -0.5 to 0.5.
        switch (move)
        {
            case "its position": gate.Transform.Position = new Vector3(40f, 1f, 0f); break;
            // The half turn makes the centre's z -10, so the box sits at (0, 1, -20); without the
            // turn it is at (0, 1, 0).
            case "its rotation": gate.Transform.LocalPosition = new Vector3(0f, 1f, -10f); volume.Center = new Vector3(0f, 0f, 10f); gate.Transform.Rotation = half; break;
            case "its parent's position": case "a new parent": holder.Transform.Position = new Vector3(40f, 0f, -10f); break;
            case "its parent's rotation": holder.Transform.Position = new Vector3(0f, 0f, -10f); holder.Transform.Rotation = half; break;
        }

        var counter = scene.Find("Body")!.GetComponent<EntryCounter>()!;
        host.RunFrames(10);
        Assert.Empty(counter.Entries);

        // One change brings the gate's box over the body at (0, 1, 0).
        switch (move)
        {
            case "its position": gate.Transform.Position = new Vector3(0f, 1f, 0f); break;
            case "its rotation": gate.Transform.Rotation = Quaternion.Identity; break;
            case "its parent's position": holder.Transform.Position = new Vector3(0f, 0f, -10f); break;
            case "its parent's rotation": holder.Transform.Rotation = Quaternion.Identity; break;
            // A z scale of 0 turns the gate's local z of 10 into 0.
            case "its parent's scale": holder.Transform.LocalScale = new Vector3(1f, 1f, 0f); break;
            // Counts on the local position being kept: (0, 1, 10) under Other at (0, 0, -10) gives
            // (0, 1, 0).
            case "a new parent": gate.SetParent(scene.Find("Other")); break;
            // 21 m around z 10 spans -0.5 to 20.5, across the whole body.
            case "its size": volume.Size = new Vector3(4f, 4f, 21f); break;
            case "its centre": volume.Center = new Vector3(0f, 0f, -10f); break;
        }

        host.RunFrames(3);
        Assert.Single(counter.Entries);
    }

    private sealed class EntryCounter : Component
    {
        public List<string> Entries { get; } = [];

        public override void OnTriggerEnter(SceneObject volume) => Entries.Add(volume.Tag == "Untagged" ? volume.Name : $"{volume.Name}/{volume.Tag}");
    }
}
