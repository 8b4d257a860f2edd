/*
 * Follows a player's name from the keyboard to the race. Text typed into the profile's input field
 * is filtered and limited, then stored under ProgressKeys.Name, and a race reads it from its own
 * store for the car and the standings. Two limits apply together: twenty visible characters, and
 * PlayerNameRule.MaxUnits UTF-16 units. Text is kept or refused by whole visible characters, so
 * neither limit can split an emoji or separate a letter from its marks.
 */
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

public class NameFieldTests
{
    /// <summary>
    /// Builds the profile inside the Load callback, which is what assigns p, and then clicks the
    /// field. Focus comes first because typed text and keys go to the focused control.
    /// </summary>
    private static (FrontendKit Kit, Profile Profile) Entry()
    {
        Profile p = null!;
        var kit = new FrontendKit().Load(s => p = ProfileBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        kit.Click(p.inputtext);
        Assert.True(p.inputtext.isFocused);
        return (kit, p);
    }

    private static readonly string Twenty = new('a', 20);
    /// <summary>
    /// Leaves room for exactly one more character, which puts the next one typed right at the
    /// limit.
    /// </summary>
    private static readonly string Nineteen = new('a', 19);

    // What the player types, one frame's text per entry, and the name that is stored and shown.
    [Theory]
    [InlineData("Alexandra Konstantinopoulou", "Alexandra Konstantin")]
    [InlineData("Иван Петро́в", "Иван Петро́в")]
    [InlineData("Γιώργος Παπαδόπουλος", "Γιώργος Παπαδόπουλος")]
    [InlineData("山田 太郎", "山田 太郎")]
    [InlineData("김민준", "김민준")]
    [InlineData("Racer 🏎️😀", "Racer 🏎️😀")]
    [InlineData("A\u0007B\tC\nD\rE\u001B\u007F\u0085\u2028F", "ABCDEF")]
    [InlineData("9 Lives 007", "9 Lives 007")]
    public void The_name_field_keeps_any_printable_text_up_to_twenty_characters_and_refuses_control_characters(string typed, string stored)
    {
        // The long Latin name is cut at 9 letters, a space and 10 letters, which is 20. Control
        // characters and the line separator U+2028 vanish without leaving a space, so the seventh
        // row closes up to ABCDEF.
        var (kit, p) = Entry();
        kit.Type(typed);

        Assert.Equal(stored, p.inputtext.text);
        Assert.Equal(stored, kit.Store.GetString(ProgressKeys.Name));
        Assert.Equal(stored, p.User.getName);
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.User));
        Assert.Equal(stored, p.User.nametext!.text);
    }

    // The limit counts what the player sees: an emoji is one character however many UTF-16 units it takes.
    [Theory]
    [InlineData("😀")]
    [InlineData("👨‍👩‍👧")]
    [InlineData("🇫🇷")]
    [InlineData("é")]
    [InlineData("b")]
    public void A_twentieth_character_goes_in_whole_and_a_twenty_first_does_not_go_in_at_all(string character)
    {
        // The family emoji is 8 UTF-16 units but one character, so 19 letters plus it count as 20
        // while the string is 27 units long. The second one is refused whole, not trimmed to its
        // first person.
        var (kit, p) = Entry();
        kit.Type(Nineteen);
        kit.Type(character);
        Assert.Equal(Nineteen + character, p.inputtext.text);

        kit.Type(character);
        Assert.Equal(Nineteen + character, p.inputtext.text);
        Assert.Equal(20, TextElements.Count(p.inputtext.text));
        Assert.False(char.IsHighSurrogate(p.inputtext.text[^1]));
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_dropped()
    {
        var (kit, p) = Entry();
        // The first high half is followed by x, the low half stands between letters, and the last
        // high half ends the text. None has a partner beside it, so just the two letters stay.
        kit.Type(new string(['\uD83D', 'x', '\uDE00', 'y', '\uD83D']));
        Assert.Equal("xy", p.inputtext.text);
    }

    [Fact]
    public void At_the_limit_the_first_half_of_a_pair_is_never_stored_alone()
    {
        var (kit, p) = Entry();
        // Letters and emoji arrive in the same frame's text, so the cut falls inside one piece of
        // input rather than between two.
        kit.Type(Twenty + "😀");
        Assert.Equal(Twenty, kit.Store.GetString(ProgressKeys.Name));
    }

    [Fact]
    public void Backspace_delete_and_the_arrows_step_over_a_whole_emoji()
    {
        var (kit, p) = Entry();
        // The caret counts UTF-16 units. After the flag is removed it stands at 4, and the two
        // lefts pass B to 3 and the emoji to 1. Delete then takes both units of the emoji. The new
        // character goes in at 1, Right passes B, and Backspace removes it.
        kit.Type("A😀B🏁");
        kit.Key(KeyNames.Backspace);
        Assert.Equal("A😀B", p.inputtext.text);

        kit.Key(KeyNames.Left);
        kit.Key(KeyNames.Left);
        Assert.Equal(1, p.inputtext.caretPosition);
        kit.Key(KeyNames.Delete);
        Assert.Equal("AB", p.inputtext.text);

        kit.Type("山");
        kit.Key(KeyNames.Right);
        kit.Key(KeyNames.Backspace);
        Assert.Equal("A山", p.inputtext.text);
        Assert.Equal("A山", kit.Store.GetString(ProgressKeys.Name));
    }

    // One character to the eye, hundreds of kilobytes to store: the field keeps the letter and
    // refuses the run of marks or joiners that would take it past its size.
    [Theory]
    [InlineData('\u0301', 300_000)]
    [InlineData('\u200D', 100_000)]
    [InlineData('\uFE0F', 50_000)]
    public void A_letter_with_a_huge_run_of_marks_is_stored_without_the_run(char mark, int count)
    {
        var (kit, p) = Entry();
        // The letter and its marks arrive as one character, which is too big as a whole, so the
        // letter goes too. Typed in a separate frame below, the letter is already in the field and
        // just the marks are refused.
        kit.Type("e" + new string(mark, count));
        Assert.Equal("", p.inputtext.text);

        kit.Type("e");
        kit.Type(new string(mark, count));
        Assert.Equal("e", p.inputtext.text);
        Assert.Equal("e", kit.Store.GetString(ProgressKeys.Name));
        kit.Type("Driver" + new string(mark, 30));
        Assert.True(p.inputtext.text.Length <= PlayerNameRule.MaxUnits);
        // How many of the 30 marks stay is left open. The comparison is ordinal because a
        // culture-aware one may treat the last letter and its marks as a different letter.
        Assert.StartsWith("eDriver", kit.Store.GetString(ProgressKeys.Name), StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_name_set_from_code_is_cut_between_characters()
    {
        var (_, p) = Entry();
        // Assigning text from code obeys the same limit as typing: 25 emoji become 20, which is 40
        // units.
        p.inputtext.text = string.Concat(Enumerable.Repeat("😀", 25));
        Assert.Equal(40, p.inputtext.text.Length);
        Assert.Equal(20, TextElements.Count(p.inputtext.text));
    }
}

public class PlayerNameInRaceTests
{
    // The name as typed on the profile is the player's car and the standings' entry, unchanged.
    [Theory]
    [InlineData("Иван Петро́в")]
    [InlineData("山田 太郎")]
    [InlineData("Racer 🏎️😀")]
    [InlineData("a/b c")]
    public void A_typed_name_is_the_cars_name_and_its_entry_in_the_standings(string typed)
    {
        Profile p = null!;
        var kit = new FrontendKit().Load(s => p = ProfileBuilder.Build(UiFactory.CreateCanvas(s, "Canvas").Owner));
        kit.Click(p.inputtext);
        kit.Type(typed);

        var race = new Race.RaceFixture();
        // The profile and the race have separate stores, so the name is carried across by hand, as
        // one saved game would do.
        race.Store.SetString(ProgressKeys.Name, kit.Store.GetString(ProgressKeys.Name));
        var s = race.Load();
        race.Frames(2);

        Assert.Equal(typed, s.Spawn.Player!.Name);
        Assert.Contains(typed, s.Tracker!.positionsList);
    }
}

public class StoredNameRuleTests
{
    /// <summary>
    /// An oversized character is dropped with its base letter: the joiners belong to the last a, so
    /// "Ada" becomes "Ad", and the "e" goes but the space before it stays. The families meet the
    /// unit limit first: eight take 64 units, and a ninth would make 72.
    /// </summary>
    public static TheoryData<string, string> StoredNames => new()
    {
        { "Ada", "Ada" },
        { "Ada\u0007\nLovelace", "AdaLovelace" },
        { "Ada e" + new string('\u0301', 300_000), "Ada " },
        { "Ada" + new string('\u200D', 100_000), "Ad" },
        { new string('x', 1_000_000), new string('x', 20) },
        { string.Concat(Enumerable.Repeat("👨‍👩‍👧", 20)), string.Concat(Enumerable.Repeat("👨‍👩‍👧", 8)) },
    };

    // A name that reached the store another way (an older version, an edited file) goes on the car
    // and into the standings by the rule, and the race still finds the player by it; the store keeps it.
    [Theory]
    [MemberData(nameof(StoredNames))]
    public void A_stored_name_is_raced_by_the_name_rule_and_left_in_the_store(string stored, string shown)
    {
        var race = new Race.RaceFixture();
        race.Store.SetString(ProgressKeys.Name, stored);
        var s = race.Load(1);
        race.Frames(1);
        var rows = s.FinishNames;
        // Puts the player in the first row under the name the car carries. The win checked below
        // depends on the finish code recognising that text as the player.
        for (int i = 0; i < rows.Length; i++) rows[i].text = i == 0 ? s.Spawn.Player!.Name : "opponent" + i;
        Gridline.Game.Race.GamePlay.RaceFinished = true;
        race.Frames(40);

        Assert.Equal(shown, s.Spawn.Player!.Name);
        Assert.Equal(shown, PlayerNameRule.Read(race.Store, race.Engine.Log));
        // Same reference, not just equal text: reading the name must not write the shortened form
        // back.
        Assert.Same(stored, race.Store.GetString(ProgressKeys.Name));
        Assert.Equal(0, race.Store.GetInt(StoreKey.Compose(ProgressKeys.Currentcpt, 1)));
        Assert.Equal(1, race.Store.GetInt(ProgressKeys.WinsT));
        // The name has been read by the race and again by the Read call above, yet a broken name
        // is logged once and a good one not at all.
        Assert.Equal(stored == shown ? 0 : 1, race.Engine.Log.Count("breaks the name rule", LogLevel.Warning));
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("e\u0301\u0302", "e\u0301\u0302")]
    [InlineData("\u2028\u0000", "")]
    public void The_rule_keeps_a_name_that_fits_as_the_same_text(string name, string shown)
    {
        Assert.Equal(shown, PlayerNameRule.Apply(name));
        // A name that needs no change comes back as the same string object, so applying the rule
        // to it makes no copy.
        if (name == shown) Assert.Same(name, PlayerNameRule.Apply(name));
        Assert.Equal("", PlayerNameRule.Apply("e" + new string('\u0301', 300_000)));
    }
}
