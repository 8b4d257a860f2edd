/*
 * Checks the player's profile screen against the progress store, in both directions: what a start
 * reads from it and what typing and picking write back. The Load helper builds the profile on a
 * canvas inside a FrontendKit and returns both, so a test acts through the kit and then reads the
 * store or the controls. Handing one store to two kits plays a second start. The picture picker
 * gets a small scene of its own, and the last class repeats the name entry with keys alone.
 */
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Media;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

public class ProfileTests
{
    /// <summary>
    /// The kit runs the callback while it loads the scene, which fills p before the return; null!
    /// only quiets the compiler until then. A test that needs earlier progress, or a second start,
    /// passes its own store.
    /// </summary>
    private static (FrontendKit Kit, Profile Profile) Load(ProgressStore? store = null)
    {
        Profile p = null!;
        var kit = new FrontendKit(store).Load(s => p = ProfileBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        return (kit, p);
    }

    /// <summary>
    /// The order is races, wins, losses, cars, and the expected arrays in the tests follow it.
    /// </summary>
    private static string[] Card(Profile p) =>
        [p.User.totalraces!.text, p.User.totalwins!.text, p.User.totallost!.text, p.User.totalcars!.text];

    [Fact]
    public void A_fresh_store_opens_the_entry_panel_owns_the_first_car_and_reads_zero_statistics()
    {
        var (kit, p) = Load();

        Assert.True(p.Name.ActiveSelf);
        Assert.False(p.Menu.ActiveSelf);
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.CarsT));
        Assert.Equal(["0", "0", "0", "1"], Card(p));
        Assert.All(p.User.avatar, a => Assert.False(a.ActiveSelf));
        Assert.False(p.User.enter);
        Assert.Null(p.User.getName);
        Assert.False(p.creat.interactable);
    }

    [Fact]
    public void A_returning_player_sees_the_card_with_the_stored_statistics_and_cars_bought_meanwhile()
    {
        // The four counters differ from one another, so a figure shown in the wrong field fails
        // the comparison.
        var store = FrontendKit.StoreWith((ProgressKeys.User, 1), (ProgressKeys.RacesT, 12), (ProgressKeys.WinsT, 5),
            (ProgressKeys.LostT, 3), (ProgressKeys.CarsT, 4), (ProgressKeys.Avatar, 2));
        // The letter outside ASCII and the flag, which takes two UTF-16 units, must reach the card
        // unchanged.
        store.SetString(ProgressKeys.Name, "Łucja 🏁");
        var (kit, p) = Load(store);

        Assert.False(p.Name.ActiveSelf);
        Assert.True(p.Menu.ActiveSelf);
        Assert.Equal(["12", "5", "3", "4"], Card(p));
        Assert.Equal("Łucja 🏁", p.NameShown.text);
        Assert.Equal([false, false, true, false], p.User.AvatarShown.Select(a => a.ActiveSelf));

        // The card follows the store every frame for cars and the avatar, not for the race counters.
        kit.Store.SetInt(ProgressKeys.CarsT, 5);
        kit.Store.SetInt(ProgressKeys.RacesT, 13);
        kit.Store.SetInt(ProgressKeys.Avatar, 0);
        kit.Frame();
        Assert.Equal(["12", "5", "3", "5"], Card(p));
        Assert.Equal([true, false, false, false], p.User.AvatarShown.Select(a => a.ActiveSelf));
    }

    // Name typed, then the avatar picked (-1 for none); the confirm button is usable only with both.
    [Theory]
    [InlineData("", -1, false)]
    [InlineData("Ann", -1, false)]
    [InlineData("", 1, false)]
    [InlineData("Ann", 1, true)]
    [InlineData("Ann", 9, true)]
    public void The_confirm_button_needs_a_name_and_a_chosen_avatar(string name, int avatar, bool usable)
    {
        // Avatar 3 is already stored, yet the row with Ann and -1 expects a dead button: the pick
        // has to be made in this session.
        var (kit, p) = Load(FrontendKit.StoreWith((ProgressKeys.Avatar, 3)));
        kit.Click(p.inputtext);
        kit.Type(name);
        // The direct call lets a row pass an index no picture has. With 9 past the end of the
        // pictures, the store keeps 3 and no picture lights up, but the pick still counts and the
        // button becomes usable.
        if (avatar >= 0) p.User.avatarselection(avatar);
        kit.Frame();

        Assert.Equal(usable, p.creat.interactable);
        bool inList = avatar >= 0 && avatar < p.User.avatar.Length;
        Assert.Equal(inList ? avatar : 3, kit.Store.GetInt(ProgressKeys.Avatar));
        for (int i = 0; i < p.User.avatar.Length; i++) Assert.Equal(inList && i == avatar, p.User.avatar[i].ActiveSelf);
    }

    [Fact]
    public void Emptying_the_name_field_after_choosing_an_avatar_makes_the_button_unusable_again()
    {
        var (kit, p) = Load();
        // With the avatar picked first, the name is the only condition left, so the button's two
        // changes below come from the text alone.
        kit.Click(p.AvatarButtons[2]);
        Assert.Equal(2, kit.Store.GetInt(ProgressKeys.Avatar));
        Assert.True(p.User.avatar[2].ActiveSelf);
        kit.Click(p.inputtext);
        kit.Type("Jo");
        Assert.True(p.creat.interactable);

        // One Backspace for each letter of Jo; the stored name follows the field while it is
        // edited, down to the empty string.
        kit.Key(Platform.Engine.KeyNames.Backspace);
        kit.Key(Platform.Engine.KeyNames.Backspace);
        Assert.Equal(string.Empty, kit.Store.GetString(ProgressKeys.Name));
        Assert.False(p.creat.interactable);
    }

    [Fact]
    public void A_name_typed_but_not_confirmed_hides_the_entry_panel_on_the_next_start()
    {
        // Both loads share this store. Typing alone sets User to 1, while MenuStarted stays 0 with
        // the confirm button not pressed, and User is enough for the second load to show the card.
        var store = new ProgressStore();
        var (kit, p) = Load(store);
        kit.Click(p.inputtext);
        kit.Type("Mia");
        Assert.Equal(1, store.GetInt(ProgressKeys.User));
        Assert.Equal(0, store.GetInt(ProgressKeys.MenuStarted));

        var (_, again) = Load(store);
        Assert.False(again.Name.ActiveSelf);
        Assert.True(again.Menu.ActiveSelf);
        Assert.Equal("Mia", again.NameShown.text);
    }

    // "SelectImage" and the picture shown after a frame, from five pictures, starting on picture 1.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void The_profile_picture_follows_the_picker_and_stays_put_for_an_index_without_a_picture(int stored, int shown)
    {
        var pictures = Enumerable.Range(0, 5).Select(i => new Texture("Picture" + i, 1, 1)).ToArray();
        ImageSelected picture = null!;
        var kit = new FrontendKit(FrontendKit.StoreWith((ProgressKeys.SelectImage, stored))).Load(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Canvas");
            var image = UiFactory.CreateImage(canvas.Owner, "setImage", Color.White);
            // Starting on picture 1 tells a refused index apart from a fallback to the first
            // picture: 7 and -1 must leave 1 in place.
            image.sprite = pictures[1];
            picture = canvas.Owner.AddBehaviour<ImageSelected>();
            picture.OptionImage = pictures;
            picture.setImage = image;
        });
        kit.Frame();
        kit.Frame();
        Assert.Same(pictures[shown], picture.setImage!.sprite);
        // A usable index logs nothing; 7 and -1 log one warning in total, although the picker runs
        // through several frames.
        Assert.Equal(stored == shown ? 0 : 1, kit.Engine.Log.Count("Progress entry 'SelectImage' holds", Platform.Engine.LogLevel.Warning));
    }
}

public class ProfileKeyboardTests
{
    [Fact]
    public void The_keyboard_alone_types_a_name_picks_an_avatar_and_reaches_the_confirm_button()
    {
        Profile p = null!;
        var kit = new FrontendKit().Load(s => p = ProfileBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        int confirmed = 0;
        p.creat.onClick.AddListener(() => confirmed++);

        // The panel opens typing into the name; Enter ends the typing, and the focus stays on
        // the name while the confirm button waits for an avatar.
        kit.Frame();
        Assert.Same(p.inputtext, kit.Ui.Focused);
        kit.Type("Noa 🏁");
        Assert.True(p.inputtext.isFocused);
        kit.Key(Platform.Engine.KeyNames.Enter);
        Assert.False(p.inputtext.isFocused);
        Assert.Same(p.inputtext, kit.Ui.Focused);

        kit.Key(Platform.Engine.KeyNames.Down);
        Assert.Contains(kit.Ui.Focused, p.AvatarButtons);
        kit.Key(Platform.Engine.KeyNames.Right);
        kit.Key(Platform.Engine.KeyNames.Enter);
        // The index is taken from the focus after the presses, so the test does not depend on
        // which avatar Down lands on.
        int chosen = Array.IndexOf(p.AvatarButtons, kit.Ui.Focused);
        Assert.Equal(chosen, kit.Store.GetInt(ProgressKeys.Avatar));
        Assert.True(p.User.avatar[chosen].ActiveSelf);

        kit.Key(Platform.Engine.KeyNames.Down);
        Assert.Same(p.creat, kit.Ui.Focused);
        kit.Key(Platform.Engine.KeyNames.Enter);
        Assert.Equal(1, confirmed);
        Assert.Equal("Noa 🏁", kit.Store.GetString(ProgressKeys.Name));
    }
}
