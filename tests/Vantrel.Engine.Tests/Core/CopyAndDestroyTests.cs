/*
 * Checks what a copied template refers to and when a destroyed object really leaves its scene. The
 * first test builds an inactive template whose component points both into the template and out of
 * it, copies it, and looks at where the copy's references and click handler lead. The second
 * destroys one of three siblings and compares the scene before and after the next frame. Both read
 * a journal list that the components write to, so the order of its entries is the order of the
 * calls.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tests.Support;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.Core;

public class CopyAndDestroyTests
{
    [Fact]
    public void A_copy_points_into_itself_and_its_creation_runs_inside_the_copy_call()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject? template = null;
        SceneObject? outside = null;
        var scene = TestScenes.Load(host, "S", s =>
        {
            outside = s.CreateObject("outside");
            template = s.CreateTemplate("Finish");
            var label = s.CreateObject("Label", template);
            var text = label.AddComponent<TextWidget>();
            var button = s.CreateObject("Restart", template).AddComponent<ButtonWidget>();
            // Text and Child lie inside the template and must be redirected to the copy's own
            // objects; Outside lies beyond it and must stay the same object.
            var owner = template.AddComponent(new Linker { Journal = journal, Label = "copy", Text = text, Outside = outside, Child = label });
            button.OnClick.Add(owner.Clicked);
            template.SetActive(false);
        });

        // Neither building the template nor loading the scene may wake the template's components.
        Assert.Empty(journal);
        var copy = scene.Instantiate(template!);

        Assert.Equal(["copy.awake"], journal); // before the call returned
        // The template was set inactive, yet its copy comes up active.
        Assert.True(copy.ActiveSelf);
        var linker = copy.GetComponent<Linker>()!;
        Assert.Same(copy.FindChild("Label")!.GetComponent<TextWidget>(), linker.Text);
        Assert.Same(copy.FindChild("Label"), linker.Child);
        Assert.Same(outside, linker.Outside);
        Assert.NotSame(template!.GetComponent<Linker>(), linker);

        // The handler was added with the template's component as its target. The click must reach
        // the copy's component alone, so the counts are 1 and 0.
        copy.FindChild("Restart")!.GetComponent<ButtonWidget>()!.Click();
        Assert.Equal(1, linker.Clicks);
        Assert.Equal(0, template.GetComponent<Linker>()!.Clicks);
        Assert.Same(copy, scene.Find("Finish"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = TestScenes.Load(host, "S", s =>
        {
            var holder = s.CreateObject("holder");
            for (int i = 1; i <= 3; i++)
            {
                s.CreateObject($"Car_{i}", holder).AddComponent(new Recorder { Journal = journal, Label = $"c{i}" });
            }
        });
        host.RunFrame();
        var holder = scene.Find("holder")!;
        var doomed = scene.Find("Car_2")!;

        scene.Destroy(doomed);
        // Until the frame has run, the destroyed object is still a child and can still be found by
        // name.
        Assert.Equal(3, holder.Children.Count);
        Assert.Same(doomed, scene.Find("Car_2"));

        journal.Clear();
        host.RunFrame();
        Assert.Equal(2, holder.Children.Count);
        Assert.Null(scene.Find("Car_2"));
        Assert.True(doomed.IsDestroyed);
        Assert.Contains("c2.destroy", journal);
        // Destroy does not stop the frame it was asked in: the object got its calls up to the end of the frame.
        host.RunFrame();
        // SkipWhile stops at the destroy entry and Skip(1) passes over it, so only later entries
        // are checked. Calls to c2 before its destroy entry are allowed.
        Assert.DoesNotContain(journal.SkipWhile(j => j != "c2.destroy").Skip(1), j => j.StartsWith("c2.", StringComparison.Ordinal));
    }

    private sealed class Linker : Component
    {
        public List<string> Journal = [];
        public string Label = "";
        public TextWidget? Text;
        public SceneObject? Outside;
        public SceneObject? Child;
        public int Clicks;

        public override void Awake() => Journal.Add($"{Label}.awake");

        public void Clicked() => Clicks++;
    }
}
