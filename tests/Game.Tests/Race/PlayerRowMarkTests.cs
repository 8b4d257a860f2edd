/*
 * Builds a three-row table in a small scene and checks which row is coloured and marked as the
 * player's. Rows, marks and optional times are parallel arrays, so one index means the same row in
 * all of them. The tests write the texts after the scene has run one frame, then run another so
 * that the mark compares them with the player's name.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Race;

public sealed class PlayerRowMarkTests
{
    /// <summary>
    /// Returns once a first frame has run, with the rows still empty. The name given here goes only
    /// to the object tagged as the player; the mark gets no name of its own, so it has to take it
    /// from the scene.
    /// </summary>
    private static (GameEngine Engine, PlayerRowMark Mark) Table(string playerName, bool numbered, bool timed = false)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        PlayerRowMark mark = null!;
        engine.Scenes.LoadFixture("table", s =>
        {
            s.CreateObject(playerName).Tag = Tags.Player;
            var canvas = UiFactory.CreateCanvas(s, "Hud").Owner;
            mark = canvas.AddBehaviour<PlayerRowMark>();
            mark.numbered = numbered;
            mark.rows = [.. Enumerable.Range(0, 3).Select(i => UiFactory.CreateText(canvas, "Row" + i, string.Empty))];
            mark.marks = [.. Enumerable.Range(0, 3).Select(i => UiFactory.CreateRect(canvas, "Mark" + i).Owner)];
            // Set only for timed tables, where a written time decides whether a row counts as
            // filled. The other tests leave it at its default.
            if (timed) mark.filledWhen = [.. Enumerable.Range(0, 3).Select(i => UiFactory.CreateText(canvas, "Time" + i, string.Empty))];
        });
        engine.RunFrame(1 / 60.0);
        return (engine, mark);
    }

    /// <summary>
    /// A row of -1 matches no index, so no mark may show. With an empty name, "3-" still belongs to
    /// the player because the number shows that the row is filled, while a plain empty row belongs
    /// to nobody.
    /// </summary>
    [Theory]
    [InlineData("Ada", true, new[] { "1-Marlow", "2-Ada", "3-Ingrid" }, 1)]
    [InlineData("Ada", false, new[] { "Marlow", "Ingrid", "Ada" }, 2)]
    [InlineData("", true, new[] { "1-Marlow", "2-Ingrid", "3-" }, 2)]
    [InlineData("", false, new[] { "Marlow", "", "" }, -1)]
    [InlineData("Ada", false, new[] { "Marlow", "Ingrid", "" }, -1)]
    public void The_players_row_is_coloured_and_marked_wherever_it_is(string player, bool numbered, string[] texts, int row)
    {
        var (engine, mark) = Table(player, numbered);
        for (int i = 0; i < texts.Length; i++) mark.rows[i].text = texts[i];
        engine.RunFrame(1 / 60.0);
        for (int i = 0; i < texts.Length; i++)
        {
            Assert.Equal(i == row, mark.marks[i].ActiveSelf);
            Assert.Equal(i == row, mark.rows[i].color == PlayerRowMark.PlayerColor);
        }
    }

    /// <summary>
    /// With an empty name, row 1 is the player's once "03:39" stands beside it; without that time
    /// it is just an unused row. Row 2 has neither name nor time and must stay unmarked in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "Marlow", "", "" }, new[] { "03:33", "03:39", "" }, 1)]
    [InlineData("", new[] { "Marlow", "", "" }, new[] { "03:33", "", "" }, -1)]
    [InlineData("Ada", new[] { "Marlow", "Ada", "" }, new[] { "03:33", "03:39", "" }, 1)]
    public void In_the_result_a_row_counts_once_its_time_is_written_so_a_nameless_player_is_marked_too(string player, string[] names, string[] times, int row)
    {
        var (engine, mark) = Table(player, numbered: false, timed: true);
        for (int i = 0; i < names.Length; i++)
        {
            mark.rows[i].text = names[i];
            mark.filledWhen[i].text = times[i];
        }

        engine.RunFrame(1 / 60.0);
        for (int i = 0; i < names.Length; i++) Assert.Equal(i == row, mark.marks[i].ActiveSelf);
    }

    [Fact]
    public void The_mark_follows_an_overtake_and_a_knocked_out_row_keeps_its_red()
    {
        var (engine, mark) = Table("Ada", true);
        string[] before = ["1-Ada", "2-Marlow", "3-Ingrid"];
        for (int i = 0; i < 3; i++) mark.rows[i].text = before[i];
        engine.RunFrame(1 / 60.0);
        Assert.True(mark.marks[0].ActiveSelf);

        string[] after = ["1-Marlow", "2-Ada", "3-Ingrid"];
        for (int i = 0; i < 3; i++) mark.rows[i].text = after[i];
        // Set from outside, as a knocked-out row would be. When the player moves from row 0 to row
        // 1, the mark must take its colour off the row it leaves without resetting the others, or
        // this red would be lost.
        mark.rows[2].color = Color.Red;
        engine.RunFrame(1 / 60.0);
        Assert.False(mark.marks[0].ActiveSelf);
        Assert.True(mark.marks[1].ActiveSelf);
        Assert.NotEqual(PlayerRowMark.PlayerColor, mark.rows[0].color);
        Assert.Equal(PlayerRowMark.PlayerColor, mark.rows[1].color);
        Assert.Equal(Color.Red, mark.rows[2].color);
    }
}
