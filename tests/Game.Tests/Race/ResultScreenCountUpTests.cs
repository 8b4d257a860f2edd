/*
 * Builds whole scenes from the registered track catalogue and runs them frame by frame, then reads
 * the result screen's texts back. One test starts the coin count-up directly on a loaded scene;
 * the other ends a race by hand and lets the game pay out. Both write the stored values they
 * depend on before the step that uses them. RethrowHookExceptions is on in both engines, so an
 * exception in a scene hook is meant to fail the test.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Race;

public sealed class ResultScreenCountUpTests
{
    [Fact]
    public void The_result_screen_of_a_built_track_counts_its_total_coins_text_up_to_the_balance()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
        var scene = engine.Scenes.LoadNow(1);
        engine.RunFrames(2, 1.0 / 16);

        var counting = scene.FindObjectOfType<ScoreCounting>(includeHidden: true)!;
        var total = scene.FindByPath("ResultCanvas/coinscountingsound/TotalCoins")!.GetBehaviour<Text>();
        Assert.Same(total, counting.TotalCoins);
        Assert.True(counting.Owner.ActiveInHierarchy);
        Assert.Equal(ResultScreenBuilder.CountUpSeconds, counting.speed);

        // The store already holds the full balance when the count starts. The text must end at
        // 4250, not 4500, so the 250 passed in is not added on top.
        engine.Store.SetInt(ProgressKeys.Coins, 4250);
        counting.CounteButton(250);
        engine.RunFor(2 * ResultScreenBuilder.CountUpSeconds + 0.2, 1.0 / 16);
        Assert.Equal("4250", total!.text);
    }

    // A career podium pays without a count-up, a fifth place with one that hides with its sound:
    // either way the result screen shows what was earned, the new balance and the player's row
    // for as long as it stays up.
    [Theory]
    [InlineData(0, 3500)]
    [InlineData(4, 100)]
    public void The_result_screen_shows_what_the_race_paid_and_the_new_balance_until_the_player_continues(int place, int paid)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
        engine.Store.SetInt(ProgressKeys.Coins, 500);
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var scene = engine.Scenes.LoadNow(2);
        engine.RunFrames(2, 1.0 / 16);
        var race = scene.FindObjectOfType<GamePlay>()!;
        // The player's finishing place comes from the slot holding the placeholder name. With
        // place 4, slots 0 to 3 read rival0 to rival3 and slot 4 is the player.
        for (int i = 0; i < race.RaceFinishedNameGet.Length; i++) race.RaceFinishedNameGet[i].text = i == place ? ShownName.Placeholder : "rival" + i;
        GamePlay.RaceFinished = true;
        engine.RunFor(12, 1.0 / 16);

        var earned = scene.FindByName("Earned")!;
        var balance = scene.FindByName("Balance")!;
        Assert.True(earned.ActiveInHierarchy && balance.ActiveInHierarchy);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), earned.GetBehaviour<Text>()!.text);
        Assert.Equal((500 + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), balance.GetBehaviour<Text>()!.text);
        Assert.False(race.coinscountingsound!.ActiveSelf);
        var rows = scene.FindObjectOfType<ResultCoins>(includeHidden: true)!.Rows;
        // Compares both ways: the player's row must have the secondary colour and the other rows
        // must not.
        for (int i = 0; i < rows.Length; i++) Assert.Equal(i == place, rows[i].color == UiStyle.Secondary);
    }
}
