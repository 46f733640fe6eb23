/*
 * Checks that a chosen quality level survives in a file in the engine's data directory, and that
 * unusable content falls back to level 2. Each NewEngine call stands for another start on the same
 * directory, so what one engine stored is checked through the next. xUnit creates the class anew
 * for each test case, which gives each its own empty directory.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Core;

public sealed class QualityStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-quality-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameEngine NewEngine() => new(new EngineOptions { DataDirectory = _dir });

    [Fact]
    public void High_on_a_first_start_and_a_chosen_level_is_kept_for_the_next_run()
    {
        Assert.Equal(2, NewEngine().Quality.Level);

        var engine = NewEngine();
        int? changed = null;
        engine.Quality.Changed += l => changed = l;
        engine.Quality.SetLevel(0);
        Assert.Equal(0, changed);

        Assert.Equal(0, NewEngine().Quality.Level);
        // The level lives in its own file, so no preference key may appear beside it.
        Assert.False(NewEngine().Preferences.HasKey("Quality"));
    }

    [Fact]
    public void A_level_for_this_run_applies_but_is_not_kept()
    {
        NewEngine().Quality.SetLevel(1);

        var engine = NewEngine();
        engine.Quality.SetLevelForThisRun(0);
        Assert.Equal(0, engine.Quality.Level);
        Assert.Equal(0, engine.Quality.Profile.SceneryDetail);

        // Level 1 was stored by the first engine; the 0 of the run between must not have replaced
        // it.
        Assert.Equal(1, NewEngine().Quality.Level);
    }

    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("high")]
    [InlineData("")]
    public void A_damaged_file_counts_as_a_first_start(string content)
    {
        File.WriteAllText(Path.Combine(_dir, QualitySettings.FileName), content);
        Assert.Equal(2, NewEngine().Quality.Level);
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_counts_as_a_first_start_instead_of_stopping_the_start()
    {
        TestSupport.Files.NonRegularFiles.MakeFifo(Path.Combine(_dir, QualitySettings.FileName));
        Assert.Equal(2, NewEngine().Quality.Level);
    }

    [Fact]
    public void Higher_levels_draw_more()
    {
        var low = QualityProfile.For(0);
        var high = QualityProfile.For(2);
        Assert.True(high.EdgeSmoothing && !low.EdgeSmoothing && high.ParticleScale > low.ParticleScale && high.DrawDistance > low.DrawDistance && high.SceneryDetail > low.SceneryDetail);
        // A level above the range gets the very instance of the highest profile.
        Assert.Same(high, QualityProfile.For(99));
    }
}
