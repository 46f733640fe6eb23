/*
 * Checks that frame calls keep to the current tree after objects are moved, added, copied,
 * destroyed or deactivated. Recorder components write their calls to a shared journal, and the
 * tests compare its ".update" entries with the expected hierarchy order. In the first test each
 * change is followed by one frame that is thrown away and one that is judged, since starts and
 * destroys take place during the first. The second test judges the very frame in which an object
 * switches itself off.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tests.Support;

namespace Vantrel.Engine.Tests.Core;

/// <summary>The frame calls follow the tree as it is now, though the scene keeps its call lists between frames.</summary>
public class FrameCallOrderTests
{
    [Fact]
    public void Calls_follow_moves_additions_copies_and_destroys_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject a = null!, b = null!, template = null!;
        TestScenes.Load(host, "S", scene =>
        {
            a = scene.CreateObject("a");
            a.AddComponent(new Recorder { Journal = journal, Label = "a" });
            b = scene.CreateObject("b");
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
            template = scene.CreateTemplate("t");
            template.AddComponent(new Recorder { Journal = journal, Label = "t" });
        });
        // One frame with the old tree comes first, so that the moves below meet call lists already
        // in use.
        host.RunFrame();

        // b moves under a: a's subtree now comes first and b follows a.
        b.SetParent(a);
        var scene = host.Scene;
        var c = scene.CreateObject("c");
        c.AddComponent(new Recorder { Journal = journal, Label = "c" });
        host.RunFrame();
        // Clears the entries of the frame in which c started; only a settled frame is compared.
        journal.Clear();
        host.RunFrame();
        Assert.Equal(Updates("a", "b", "c"), journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));

        // A copy of the template joins under c; a destroyed object leaves the lists.
        scene.Instantiate(template, c);
        scene.Destroy(b);
        host.RunFrame();
        journal.Clear();
        host.RunFrame();
        // The template carries the label t too, but it gets no calls. If it did, t.update would
        // appear twice and the comparison would fail.
        Assert.Equal(Updates("a", "c", "t"), journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));
        Assert.DoesNotContain("b.late", journal);
    }

    [Fact]
    public void A_call_that_deactivates_its_object_spares_its_other_components_and_children_that_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!;
        TestScenes.Load(host, "S", scene =>
        {
            parent = scene.CreateObject("p");
            // Hider must be added before the sibling recorder: the test needs it to switch the
            // object off while the sibling's and the child's updates are still to come in the same
            // pass.
            parent.AddComponent(new Hider { Journal = journal });
            parent.AddComponent(new Recorder { Journal = journal, Label = "sibling" });
            scene.CreateObject("child", parent).AddComponent(new Recorder { Journal = journal, Label = "child" });
            scene.CreateObject("other").AddComponent(new Recorder { Journal = journal, Label = "other" });
        });
        host.RunFrame();

        // The sibling and the child are spared at once, while the separate root "other" still gets
        // its update.
        Assert.Equal(["hider.update", "other.update"], journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));
        journal.Clear();
        // The object is active again, and this time Hider leaves it so; the spared components must
        // be called as usual.
        parent.SetActive(true);
        host.RunFrame();
        Assert.Contains("sibling.late", journal);
        Assert.Contains("child.update", journal);
    }

    private static string[] Updates(params string[] labels) => [.. labels.Select(l => l + ".update")];

    /// <summary>Deactivates its own object in its first frame call.</summary>
    private sealed class Hider : Component
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// Limits the hiding to the first update. Without it the object would switch itself off
        /// again after SetActive(true), and the second half of the test would see no sibling or
        /// child calls.
        /// </summary>
        private bool _done;

        public override void Update()
        {
            Journal.Add("hider.update");
            if (!_done)
            {
                _done = true;
                SceneObject.SetActive(false);
            }
        }
    }
}
