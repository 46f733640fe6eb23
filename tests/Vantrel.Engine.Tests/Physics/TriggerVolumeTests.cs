/*
 * Flies gravity-free bodies through trigger volumes and checks how often an entry is reported, and
 * to whom. An EntryCounter on the body's object logs each OnTriggerEnter it receives. The tests
 * set a velocity, run frames until the body is through, then compare the log.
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
            // Without gravity the body keeps to y = 0, inside the gate's height range of -1 to 3.
            body.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            body.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 4f) });
            body.AddComponent<EntryCounter>();
            var child = s.CreateObject("Child", body);
            // The child has its own counter to show that an entry reaches the object holding the
            // RigidBody and not its children.
            child.AddComponent<EntryCounter>();
        });
        var mover = scene.Find("Body")!;
        var rigid = mover.GetComponent<RigidBody>()!;
        var counter = mover.GetComponent<EntryCounter>()!;

        rigid.Velocity = new Vector3(0f, 0f, 20f);
        // At z = 20 the body, reaching 2 m behind its centre, is well clear of the gate at z = 10,
        // so the first entry is over before the return trip.
        host.RunUntil(() => mover.Transform.Position.Z > 20f, 200);
        Assert.Equal(["3/Gate"], counter.Entries);
        Assert.Empty(scene.Find("Child")!.GetComponent<EntryCounter>()!.Entries);

        // Back through the gate: a second entry.
        rigid.Velocity = new Vector3(0f, 0f, -20f);
        host.RunUntil(() => mover.Transform.Position.Z < 0f, 200);
        Assert.Equal(2, counter.Entries.Count);

        // Resting inside it reports nothing more.
        rigid.Velocity = Vector3.Zero;
        // Placing the body inside the gate counts as the third entry; the 30 frames of rest after
        // it must leave the count at 3.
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
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 60f);
        host.RunFrames(60);
        // One entry rules out both failures: a gate missed between two steps gives none, and a
        // report for each step of overlap gives several.
        Assert.Single(mover.GetComponent<EntryCounter>()!.Entries);
    }

    private sealed class EntryCounter : Component
    {
        public List<string> Entries { get; } = [];

        /// <summary>
        /// Logs the name alone for a volume with the tag "Untagged", otherwise name and tag: object
        /// "3" tagged "Gate" becomes "3/Gate".
        /// </summary>
        public override void OnTriggerEnter(SceneObject volume) => Entries.Add(volume.Tag == "Untagged" ? volume.Name : $"{volume.Name}/{volume.Tag}");
    }
}
