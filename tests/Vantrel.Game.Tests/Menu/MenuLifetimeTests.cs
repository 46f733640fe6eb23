/*
 * Checks that leaving the menu empties the static Player_Settings of tiles and panels while the
 * chosen track and its picture survive for the next scene, and that opening the menu again fills
 * that state anew.
 */
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

/// <summary>What the shared state holds of the menu once the menu has ended, and again when it opens once more.</summary>
public class MenuLifetimeTests
{
    [Theory]
    [InlineData("Settings")]
    [InlineData("Ghost_Download")]
    [InlineData("Austria_GP")]
    public void Leaving_the_menu_forgets_its_tiles_and_panels_and_keeps_the_chosen_tracks_picture(string next)
    {
        using var menu = new MenuBed();
        menu.Store.Int(Pref_Keys.Player_Points, 5000);
        menu.Open();
        menu.Button("Tile_Austria_GP").Click();
        menu.Frames(1);
        var picture = menu.Tile("Austria_GP").Track_Image;
        Assert.NotEmpty(picture);

        menu.Game.Engine.Scenes.LoadImmediately(next);
        menu.Frames(2);

        Assert.Equal(next, menu.Scene.Name);
        Assert.Empty(Player_Settings.Track_Items);
        Assert.Null(Player_Settings.Current_Track_Item);
        Assert.Null(Player_Settings.Track_Katerie_List);
        // The very same object as before, so the picture outlives the tile it was read from.
        Assert.Same(picture, Player_Settings.Track_Image);
        Assert.Equal("Austria_GP", Player_Settings.Track);

        menu.Open();
        // Filled from empty to ten again; the track name that was kept decides which new tile is
        // current.
        Assert.Equal(10, Player_Settings.Track_Items.Count);
        Assert.Same(menu.Tile("Austria_GP"), Player_Settings.Current_Track_Item);
        Assert.Equal(3, Player_Settings.Track_Katerie_List!.Length);
    }
}
