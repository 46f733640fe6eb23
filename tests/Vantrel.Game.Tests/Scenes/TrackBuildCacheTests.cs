using Vantrel.Game.Content;
using Vantrel.Game.Scenes;

namespace Vantrel.Game.Tests.Scenes;

/// <summary>
/// The track's build cache is asked from several threads at a start (the parts made ahead and the scene's build):
/// each value is made once, a caller waits for one being made, and a value whose making failed is not kept.
/// </summary>
public sealed class TrackBuildCacheTests
{
    [Fact]
    public async Task Callers_on_many_threads_get_one_value_made_once()
    {
        var cache = Track_Build_Cache.For(new Track_Data());
        int made = 0;
        using var go = new ManualResetEventSlim();
        var callers = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            go.Wait();
            return cache.Get("part", () =>
            {
                Interlocked.Increment(ref made);
                // Long enough for the other callers to arrive while it is being made.
                Thread.Sleep(20);
                return new object();
            });
        })).ToArray();
        go.Set();

        var values = await Task.WhenAll(callers);

        Assert.Equal(1, made);
        Assert.All(values, v => Assert.Same(values[0], v));
    }

    [Fact]
    public void A_value_whose_making_failed_is_made_again_by_the_next_caller()
    {
        var cache = Track_Build_Cache.For(new Track_Data());
        var fault = Assert.Throws<InvalidDataException>(() => cache.Get<object>("part", () => throw new InvalidDataException("broken")));
        Assert.Equal("broken", fault.Message);

        var made = new object();
        Assert.Same(made, cache.Get("part", () => made));
        Assert.Same(made, cache.Get<object>("part", () => throw new InvalidOperationException("made twice")));
    }
}
