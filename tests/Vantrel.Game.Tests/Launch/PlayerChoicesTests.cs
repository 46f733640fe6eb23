using Vantrel.Engine.Platform;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Launch;

public class PlayerChoicesTests
{
    private static VantrelSettings File_Settings() => new() { Player = { Name = "FromFile" }, Audio = { Volume = 0.8f }, Video = { Fullscreen = true } };

    [Fact]
    public void Without_choices_in_the_game_the_settings_file_holds()
    {
        using var game = new GameTestHost();
        var settings = File_Settings();

        GameComposition.ApplyPlayerChoices(game.Engine, settings, LaunchOptions.TryParse([], out _)!, game.Engine.Log);

        Assert.Equal(("FromFile", 0.8f, WindowMode.Fullscreen), (settings.Player.Name, game.Engine.Application.MasterVolume, game.Engine.Application.WindowMode));
    }

    [Theory]
    [InlineData("Sam", "Sam")]
    [InlineData("Sam_2", "FromFile")]
    [InlineData("Personal Best", "FromFile")]
    public void The_settings_screens_choices_win_over_the_file_when_they_are_allowed(string stored, string used)
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetString(Pref_Keys.Player_Name, stored);
        game.Engine.Preferences.SetFloat(Pref_Keys.Volume, 0.3f);
        game.Engine.Preferences.SetInt(Pref_Keys.Fullscreen, 2);
        var settings = File_Settings();

        GameComposition.ApplyPlayerChoices(game.Engine, settings, LaunchOptions.TryParse([], out _)!, game.Engine.Log);

        Assert.Equal(used, settings.Player.Name);
        Assert.Equal(0.3f, game.Engine.Application.MasterVolume, 3);
        Assert.Equal(WindowMode.Windowed, game.Engine.Application.WindowMode);
    }
}
