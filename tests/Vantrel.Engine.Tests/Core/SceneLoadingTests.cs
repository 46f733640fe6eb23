/*
 * Checks how one scene replaces another, at once or through an asynchronous load, and how routines
 * wait between frames. Scenes are registered by name with a builder, and the host advances them
 * frame by frame, so each test can tell what has happened before and after a given frame. The
 * small components at the end report the end of a scene, the frames in which a routine resumes,
 * and a load driven from inside a routine.
 */
using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Core;

public class SceneLoadingTests
{
    [Fact]
    public void Async_load_reaches_0_9_holds_until_allowed_then_replaces_the_scene()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("Menu", s => s.CreateObject("menu-object"));
        scenes.Register("Track", s => s.CreateObject("track-object"));
        scenes.LoadImmediately("Menu");

        var load = scenes.LoadSceneAsync("Track");
        load.AllowSceneActivation = false;
        // No frame has run since the call, so nothing has been loaded yet.
        Assert.Equal(0f, load.Progress);
        host.RunFrames(5);
        // With activation held back the load stops at 0.9 however many frames pass, and the old
        // scene stays current.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", host.Scene.Name);

        load.AllowSceneActivation = true;
        // Once allowed, a single frame is enough to finish the load and swap the scenes.
        host.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal("Track", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("track-object"));
    }

    [Fact]
    public void Loading_at_once_replaces_the_scene_at_the_end_of_the_frame_and_ends_the_old_one()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        var ended = new List<string>();
        scenes.Register("A", s => s.CreateObject("a").AddComponent(new EndProbe(ended)));
        scenes.Register("B", s => s.CreateObject("b"));
        var first = scenes.LoadImmediately("A");

        scenes.LoadScene("B");
        // The call only asks for the change: the old scene stays current until the frame has
        // ended.
        Assert.Same(first, host.Scene);
        host.RunFrame();
        Assert.Equal("B", host.Scene.Name);
        // The old scene's component gets OnDestroy exactly once, and the scene itself is no longer
        // live.
        Assert.Equal(["ended"], ended);
        Assert.False(first.IsLive);
    }

    [Fact]
    public void A_routine_that_waits_one_frame_resumes_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var marks = new List<long>();
        host.Engine.Scenes.Register("S", s => s.CreateObject("r").AddComponent(new Waiter(marks)));
        host.Engine.Scenes.LoadImmediately("S");

        host.RunFrames(4);
        // Three marks with two waits between them need three frames, so four frames leave room to
        // spare. The marks must be consecutive frame numbers, such as 5, 6, 7.
        Assert.Equal(3, marks.Count);
        Assert.Equal(marks[0] + 1, marks[1]);
        Assert.Equal(marks[1] + 1, marks[2]);
    }

    [Fact]
    public void The_waiting_load_routine_of_the_menu_gets_to_the_new_scene()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Menu", s => s.CreateObject("loader").AddComponent<SceneLoader>());
        host.Engine.Scenes.Register("Track", s => s.CreateObject("car"));
        host.Engine.Scenes.LoadImmediately("Menu");

        // The test watches the scene name, not the end of the routine, because the routine belongs
        // to the scene that is being replaced.
        Assert.True(host.RunUntil(() => host.Scene.Name == "Track", maxFrames: 10));
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        using var host = new HeadlessHost();
        // The unknown name is refused in the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nowhere"));
    }

    private sealed class EndProbe(List<string> ended) : Component
    {
        public override void OnDestroy() => ended.Add("ended");
    }

    private sealed class Waiter(List<long> marks) : Component
    {
        public override void Start() => StartRoutine(Body());

        /// <summary>
        /// Notes the frame number before, between and after two waits; each yielded null should
        /// cost one frame.
        /// </summary>
        private IEnumerator Body()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
        }
    }

    private sealed class SceneLoader : Component
    {
        public override void Start() => StartRoutine(LoadAsync("Track"));

        private IEnumerator LoadAsync(string name)
        {
            yield return null;
            var load = Engine.Scenes.LoadSceneAsync(name);
            load.AllowSceneActivation = false;
            while (!load.IsDone)
            {
                // IsDone cannot become true while activation is held back, so the routine has to
                // give its permission at 0.9 or it would wait forever.
                if (load.Progress >= 0.9f)
                {
                    load.AllowSceneActivation = true;
                }

                // Hands control back for a frame. Without it the loop would spin inside one frame
                // and the load could not advance.
                yield return null;
            }
        }
    }
}
