/*
 * Plays race scenes through a RaceFixture to a chosen finish and checks what the finish leaves
 * behind: coins, places and counters in the store, events, reports, log lines and the coin
 * count-up. A test seeds the store, loads a scene with a finishing place, runs frames and then
 * reads the results, because the finish is evaluated in the frames after the load. Build indexes 1
 * to 6 are career tracks and 7 to 12 are championship races 1 to 6, so the code converts by adding
 * or subtracting 6. Places are zero-based, with 0 to 2 on the podium and -1 for a player missing
 * from the table. Sixteen frames make one second of game time, so Frames(40) is 2.5 seconds.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;

namespace Gridline.Game.Tests.Race;

public class OutcomeTests
{
    /// <summary>
    /// Not zero, so that a payout added to the balance can be told from one that replaces it: 1000
    /// plus 3000 must read 4000, not 3000.
    /// </summary>
    private const int StartingCoins = 1000;

    // Coins by place (rows, first to fifth) and track or race (columns, 1 to 6).
    private static readonly int[,] CareerCoins =
    {
        { 3000, 3500, 4000, 4500, 5000, 5500 },
        { 2000, 2500, 3000, 3500, 4000, 4500 },
        { 1000, 1500, 2000, 2500, 3000, 3500 },
        { 300, 300, 300, 300, 300, 300 },
        { 100, 100, 100, 100, 100, 100 },
    };

    /// <summary>
    /// Fourth and fifth place pay the same in a given race, so the coins alone cannot tell those
    /// two apart; the championship test also checks the stored place.
    /// </summary>
    private static readonly int[,] ChampionshipCoins =
    {
        { 20000, 40000, 75000, 100000, 110000, 120000 },
        { 15000, 30000, 52500, 75000, 82500, 90000 },
        { 12500, 25000, 43750, 62500, 68750, 75000 },
        { 10000, 20000, 35000, 50000, 55000, 60000 },
        { 10000, 20000, 35000, 50000, 55000, 60000 },
    };

    /// <summary>
    /// Indexed by race number minus 1, so the order matters. The tests also use the list to split
    /// the reports into scores (id found here) and achievements (id not found here).
    /// </summary>
    private static readonly string[] Boards =
        ["QzvT38wL51hKPmRwDg", "QzvT38wL51hKPmRwDQ", "QzvT38wL51hKPmRwCw", "QzvT38wL51hKPmRwDA", "QzvT38wL51hKPmRwDw", "QzvT38wL51hKPmRwEA"];

    /// <summary>
    /// Store keys, indexed by race number minus 1 and used letter for letter: the test seeds and
    /// reads race 4 under "4rdwin", so another spelling would look at a different key.
    /// </summary>
    private static readonly string[] WinCounters = ["1stwin", "2ndwin", "3rdwin", "4rdwin", "5thwin", "6thwin"];

    /// <summary>
    /// Gives 30 cases, six tracks by five places. The track counts from 1 and the array from 0,
    /// hence the minus 1: track 3 with place 0 reads CareerCoins[0, 2], which is 4000.
    /// </summary>
    public static TheoryData<int, int, int> CareerFinishes()
    {
        var data = new TheoryData<int, int, int>();
        for (int track = 1; track <= 6; track++)
        {
            for (int place = 0; place < 5; place++) data.Add(track, place, CareerCoins[place, track - 1]);
        }

        return data;
    }

    /// <summary>
    /// The first value is the race number, not the build index; the test adds 6 to get the scene.
    /// Race 2 with place 2 reads ChampionshipCoins[2, 1], which is 25000, and is played on index 8.
    /// </summary>
    public static TheoryData<int, int, int> ChampionshipFinishes()
    {
        var data = new TheoryData<int, int, int>();
        for (int race = 1; race <= 6; race++)
        {
            for (int place = 0; place < 5; place++) data.Add(race, place, ChampionshipCoins[place, race - 1]);
        }

        return data;
    }

    private static int Int(RaceFixture f, string key) => f.Store.GetInt(key);

    /// <summary>
    /// For a championship, n is the race number (1 to 6) for places and podium flags but the build
    /// index (7 to 12) for failed races, so check which one a key uses before passing it.
    /// </summary>
    private static int Int(RaceFixture f, string stem, int n) => f.Store.GetInt(StoreKey.Compose(stem, n));

    /// <summary>
    /// Runs 40 frames because the failed-race count comes two seconds after the finish; a shorter
    /// run would still read 0 for fourth and fifth place.
    /// </summary>
    [Theory]
    [MemberData(nameof(CareerFinishes))]
    public void A_career_finish_pays_its_place_on_its_track_records_the_place_and_a_podium_opens_the_next_track(int track, int place, int coins)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        var s = f.LoadFinished(track, place);
        f.Frames(40);

        bool podium = place <= 2;
        Assert.Equal(StartingCoins + coins, Int(f, ProgressKeys.Coins));
        Assert.Equal(place, Int(f, ProgressKeys.Currentcpt, track));
        // A win and a loss exclude each other, and the tuple checks both together, so a finish
        // counted on both sides or on neither fails.
        Assert.Equal((podium ? 1 : 0, podium ? 0 : 1), (Int(f, ProgressKeys.WinsT), Int(f, ProgressKeys.LostT)));
        Assert.Equal((1, 1), (Int(f, ProgressKeys.RacesT), Int(f, ProgressKeys.TimeplayedTrack, track)));
        // Looks at all six keys, so that a podium setting the wrong one is caught: a podium on
        // track 3 must set FormulaTrack3 and leave the other five at 0.
        for (int t = 1; t <= 6; t++) Assert.Equal(podium && t == track ? 1 : 0, Int(f, "FormulaTrack" + t));

        // Off the podium the failed-race advert sequence counts the race two seconds later.
        Assert.Equal(podium ? 0 : 1, Int(f, ProgressKeys.FailedRace, track));

        // A career podium is paid without a count-up.
        Assert.Equal(podium ? 0 : coins, s.Counting.getvalue);
        // The results objects are shown and the race objects hidden whatever the place, since the
        // finish screen does not depend on a podium.
        Assert.All(s.Race.RaceFinishedOn, o => Assert.True(o.ActiveSelf));
        Assert.All(s.Race.RaceFinishedOff, o => Assert.False(o.ActiveSelf));
        // Career finishes may still report achievements, so only the score boards are ruled out
        // here.
        Assert.DoesNotContain(f.Reports, r => Boards.Contains(r.Id));
    }

    /// <summary>
    /// The win counters start at 2, so a podium must bring its race's counter to 3. Starting from 0
    /// could not tell an added win from a counter simply set to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChampionshipFinishes))]
    public void A_championship_finish_pays_its_place_in_its_race_counts_it_and_a_podium_posts_only_to_that_race_board(int race, int place, int coins)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        foreach (var w in WinCounters) f.Store.SetInt(w, 2);
        // Career and championship scenes share one index range, so race 1 is index 7 and race 6 is
        // index 12.
        var s = f.LoadFinished(6 + race, place);
        f.Frames(40);

        bool podium = place <= 2;
        Assert.Equal(StartingCoins + coins, Int(f, ProgressKeys.Coins));
        Assert.Equal(place, Int(f, ProgressKeys.Currentpt, race));
        Assert.Equal((podium ? 1 : 0, podium ? 0 : 1, 1), (Int(f, ProgressKeys.WinsT), Int(f, ProgressKeys.LostT), Int(f, ProgressKeys.RacesT)));
        // Checks the five other races too: their podium flags must stay 0 and their counters must
        // stay at the seeded 2.
        for (int r = 1; r <= 6; r++)
        {
            Assert.Equal(podium && r == race ? 1 : 0, Int(f, ProgressKeys.PT, r));
            Assert.Equal(podium && r == race ? 3 : 2, Int(f, WinCounters[r - 1]));
        }

        var scores = f.Reports.Where(r => Boards.Contains(r.Id)).Select(r => (r.Id, r.Value)).ToList();
        // The posted score is the counter after this win, so 2 seeded wins give 3.0. The list
        // comparison also rules out a second post or one to another race's board.
        Assert.Equal(podium ? [(Boards[race - 1], 3.0)] : [], scores);
        // Race 1 has an achievement of its own on top of the general one. The comparison is in
        // order, so the general podium achievement has to be reported first.
        var achievements = f.Reports.Where(r => !Boards.Contains(r.Id)).Select(r => r.Id).ToList();
        Assert.Equal(
            podium ? (race == 1 ? [GameServiceIds.ChampionshipPodium, GameServiceIds.FirstChampionshipPodium] : [GameServiceIds.ChampionshipPodium]) : [],
            achievements);
        // A report is either a score on a known board or an achievement sent at the full 100, so a
        // partial achievement value would fail.
        Assert.All(f.Reports, r => Assert.True(r.Id.StartsWith("QzvT38wL51hKPmRw", StringComparison.Ordinal) && (Boards.Contains(r.Id) || r.Value == 100)));

        // Every championship payment is counted up; nothing of it unlocks a career track.
        Assert.Equal(coins, s.Counting.getvalue);
        // The failed-race key takes the build index, so race 2 is counted under 8. The line below
        // uses the bare race number to show that the career track with the same number gains no
        // play count.
        Assert.Equal(podium ? 0 : 1, Int(f, ProgressKeys.FailedRace, 6 + race));
        Assert.Equal(0, Int(f, ProgressKeys.TimeplayedTrack, race));
        Assert.All(s.Race.RaceFinishedOn, o => Assert.True(o.ActiveSelf));
    }

    // The first finished frame compares the previous place with itself (this race's place is
    // recorded later in that frame); later frames compare it with this race's place.
    [Theory]
    [InlineData(3, 2, 0, "3RD", "1ST")]
    [InlineData(3, 0, 2, "1ST", "1ST")]
    [InlineData(3, 1, 1, "2ND", "2ND")]
    [InlineData(1, 4, 3, "5TH", "4RD")]
    [InlineData(5, 3, 4, "4RD", "4RD")]
    [InlineData(6, 1, 1, "NIL", "NIL")]
    [InlineData(6, 2, 0, "NIL", "1ST")]
    [InlineData(6, 0, 2, "NIL", "NIL")]
    [InlineData(6, 4, 3, "NIL", "4RD")]
    [InlineData(7, 3, 4, "4RD", "4RD")]
    [InlineData(9, 4, 0, "5TH", "1ST")]
    [InlineData(12, 1, 1, "2ND", "2ND")]
    public void The_best_place_keeps_the_better_of_the_previous_and_this_race_and_on_career_track_6_only_a_strictly_better_one(
        int buildIndex, int previous, int place, string firstFrame, string laterFrames)
    {
        var f = new RaceFixture(online: false);
        bool championship = buildIndex > 6;
        // The place and best-place keys count within their own series: index 9 is championship
        // race 3, while index 5 stays career track 5.
        int t = championship ? buildIndex - 6 : buildIndex;
        string best = StoreKey.Compose(championship ? ProgressKeys.BestpT : ProgressKeys.BestpTrack, t);
        // Has to be stored before the load, because the finish overwrites this same key with the
        // new place and the previous one is then gone.
        f.Store.SetInt(StoreKey.Compose(championship ? ProgressKeys.Currentpt : ProgressKeys.Currentcpt, t), previous);
        f.Store.SetString(best, ProgressKeys.NoPlace);
        f.LoadFinished(buildIndex, place);

        // Index 3 with previous 2 and place 0 first compares 2 with 2 and writes "3RD", then
        // compares 2 with 0 and writes "1ST". On index 6 equal places are not strictly better, so
        // the same numbers leave "NIL" after the first frame and give "1ST" only later.
        f.Frames(1);
        Assert.Equal(firstFrame, f.Store.GetString(best));
        f.Frames(30);
        Assert.Equal(laterFrames, f.Store.GetString(best));
    }

    /// <summary>
    /// The steps follow the podium count including this one: the first gives 35, the second 70, and
    /// the third gives 100, as does the eighth. The place decides the rest: a win reports two
    /// further achievements, second and third place one, and Ach1 is set for the first two places
    /// but not for third.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 35, "AgBw", 1)]
    [InlineData(1, 1, 70, "Bw", 1)]
    [InlineData(2, 2, 100, "Bw", 0)]
    [InlineData(2, 0, 35, "Bw", 0)]
    [InlineData(0, 7, 100, "AgBw", 1)]
    public void Every_career_podium_counts_once_toward_the_podium_steps_and_reports_its_place_achievements_once(
        int place, int podiumsBefore, double steps, string placeAchievements, int ach1)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.WinCarrier, podiumsBefore);
        f.LoadFinished(RaceFixture.Track, place);
        f.Frames(60);

        // The steps report is expected first and the place achievements after it. Running 60
        // frames before comparing the whole list shows that none of them is sent again.
        var expected = new List<(string, double)> { ("QzvT38wL51hKPmRwBQ", steps) };
        // The test data packs the id endings together, two characters each, so "AgBw" becomes two
        // expected reports and "Bw" one. An ending of another length would break the split.
        for (int i = 0; i < placeAchievements.Length; i += 2) expected.Add(("QzvT38wL51hKPmRw" + placeAchievements.Substring(i, 2), 100));
        Assert.Equal(expected, f.Reports.Select(r => (r.Id, r.Value)));
        Assert.Equal(podiumsBefore + 1, Int(f, ProgressKeys.WinCarrier));
        Assert.Equal(ach1, Int(f, ProgressKeys.Ach1));
    }

    /// <summary>
    /// Covers one career and one championship scene, because they differ here: the career race
    /// still adds to the race and track counts, the championship race adds to neither.
    /// </summary>
    [Theory]
    [InlineData(RaceFixture.Track)]
    [InlineData(9)]
    public void Without_the_players_name_in_the_table_nothing_is_paid_but_a_career_race_is_still_counted_once_and_the_results_show(int buildIndex)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        // A place of -1 leaves the player's name out of the finish table, so no row can be matched
        // and paid.
        var s = f.LoadFinished(buildIndex, place: -1);
        f.Frames(60);

        bool career = buildIndex <= 6;
        Assert.Equal(StartingCoins, Int(f, ProgressKeys.Coins));
        Assert.Equal(career ? 1 : 0, Int(f, ProgressKeys.RacesT));
        Assert.Equal(career ? 1 : 0, Int(f, ProgressKeys.TimeplayedTrack, buildIndex));
        Assert.Equal((0, 0), (Int(f, ProgressKeys.WinsT), Int(f, ProgressKeys.LostT)));
        Assert.Equal(FirstRunResults.NoPlaceValue, Int(f, career ? StoreKey.Compose(ProgressKeys.Currentcpt, buildIndex) : StoreKey.Compose(ProgressKeys.Currentpt, buildIndex - 6)));
        Assert.Empty(f.Reports);
        // The 60 frames last 3.75 seconds, well past the two-second failed-race delay, so an empty
        // list means that no late failure event came either.
        Assert.Empty(f.Events);
        Assert.Equal(0, s.Counting.getvalue);
        Assert.All(s.Race.RaceFinishedOn, o => Assert.True(o.ActiveSelf));
        Assert.All(s.Race.RaceFinishedOff, o => Assert.False(o.ActiveSelf));
    }

    // The payouts are the economy file's: an edited file pays what it says.
    [Theory]
    [InlineData(1, 0, "[3000, 2000, 1000, 300, 100]", "[3100, 2000, 1000, 300, 100]", 3100)]
    [InlineData(7, 4, "[20000, 15000, 12500, 10000, 10000]", "[20000, 15000, 12500, 10000, 9000]", 9000)]
    public void A_race_pays_what_the_economy_file_lists_for_its_scene_and_place(int buildIndex, int place, string shipped, string edited, int coins)
    {
        string json = File.ReadAllText(Economy.DefaultPath());
        // Replace returns the text unchanged when it finds no match. Checking for the list first
        // makes a changed layout or payout in the file fail here, with a clear cause, and not
        // later as a wrong coin amount.
        Assert.Contains(shipped, json, StringComparison.Ordinal);
        var economy = Economy.Parse(json.Replace(shipped, edited, StringComparison.Ordinal));
        // The edited table must still pass the lint, so the test pays from a file that the checks
        // accept. The edits keep the payouts from rising with a worse place: 3100 stays above
        // 2000, and 9000 below 10000.
        Assert.Empty(EconomyLint.Check(economy, TrackSceneTable.Shipped, CarCatalogue.Garage));

        var f = new RaceFixture(online: false);
        var s = f.LoadFinished(buildIndex, place);
        // Set after the load but before the first frame, since the payment happens in the frames
        // and would otherwise use the scene's own table. No coins were seeded, so the final
        // balance is the payout itself.
        s.Race.PayoutTable = economy;
        f.Frames(40);
        Assert.Equal(coins, Int(f, ProgressKeys.Coins));
    }

    // A player who never typed a name races as the placeholder; the rows no car has reached yet
    // are empty and are nobody's, so a player knocked out before them is paid nothing.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, -1)]
    [InlineData(7, 1)]
    [InlineData(7, -1)]
    public void Without_a_stored_name_the_player_is_the_placeholder_row_and_never_an_empty_one(int buildIndex, int place)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        // Load is used here in place of LoadFinished so that the test can fill the table itself,
        // which leaves the race mode to be chosen by hand: 1 for a championship, 0 for career.
        RaceSelection.countermode = buildIndex > 6 ? 1 : 0;
        var s = f.Load(buildIndex);
        f.Frames(1);
        f.Store.SetString(ProgressKeys.Name, string.Empty);
        var rows = s.FinishNames;
        // With place 2 the rows read opponent0, opponent1, placeholder and then empty. With -1
        // there are two opponents and only empty rows after them, so code that matched the missing
        // name to an empty row would pay third place.
        for (int i = 0; i < rows.Length; i++) rows[i].text = i == place ? ShownName.Placeholder : i < 2 ? "opponent" + i : string.Empty;
        // Raised last, so that the first frame to evaluate the finish already sees the complete
        // table and the cleared name.
        GamePlay.RaceFinished = true;
        f.Frames(60);

        bool career = buildIndex <= 6;
        int race = career ? buildIndex : buildIndex - 6;
        int paid = place < 0 ? 0 : career ? CareerCoins[place, race - 1] : ChampionshipCoins[place, race - 1];
        Assert.Equal(StartingCoins + paid, Int(f, ProgressKeys.Coins));
        string current = StoreKey.Compose(career ? ProgressKeys.Currentcpt : ProgressKeys.Currentpt, race);
        // One sum covers three counters: with no row for the player, neither a win, a loss nor a
        // championship podium may be counted.
        if (place < 0) Assert.Equal(0, Int(f, ProgressKeys.WinsT) + Int(f, ProgressKeys.LostT) + Int(f, ProgressKeys.PT, race));
        else Assert.Equal(place, Int(f, current));
        Assert.Equal(ShownName.Placeholder, s.Spawn.Player!.Name);
    }

    // A selection that does not fit the scene (a championship on career track 2 is race -4, a
    // career race on index 12 is track 12) keeps no results under numbers no race has.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(12, 0)]
    public void A_race_number_outside_the_garages_six_writes_no_result_key(int buildIndex, int countermode)
    {
        var f = new RaceFixture(online: false);
        RaceSelection.countermode = countermode;
        var s = f.Load(buildIndex);
        f.Frames(1);
        // First place is the finish that would write the most, so it gives a stray key the best
        // chance to appear.
        f.Finish(0);
        f.Frames(60);

        var snapshot = f.Store.Snapshot();
        var keys = snapshot.Ints.Keys.Concat(snapshot.Strings.Keys).ToList();
        // The pattern finds keys ending in a negative number or in 7 to 12, such as "pT-4" or
        // "bestpTrack12". The non-digit before the number keeps a longer one such as 17 from
        // matching on its last digit. Failed_Race keys are let through because they are numbered
        // by build index, where 12 is valid.
        Assert.DoesNotContain(keys, k => System.Text.RegularExpressions.Regex.IsMatch(k, @"(-\d+|[^0-9]([7-9]|1[0-2]))$") && !k.StartsWith("Failed_Race", StringComparison.Ordinal));
        Assert.All(s.Race.RaceFinishedOn, o => Assert.True(o.ActiveSelf));
    }

    // A pause re-arms the advert flag; the payment, the counters and the failed-race count still
    // happen once.
    [Theory]
    [InlineData(RaceFixture.Track, 0)]
    [InlineData(RaceFixture.Track, 2)]
    [InlineData(RaceFixture.Track, 4)]
    [InlineData(8, 1)]
    [InlineData(8, 3)]
    public void The_finish_is_paid_and_counted_once_over_many_frames_and_a_pause(int buildIndex, int place)
    {
        var f = new RaceFixture(online: false);
        var s = f.LoadFinished(buildIndex, place);
        f.Frames(40);
        // Taken after 2.5 seconds, when the delayed failed-race count is already in, so a later
        // difference can only come from something happening twice.
        var after = Snapshot(f);

        f.Frames(40);
        s.Race.pause();
        f.Frames(10);
        s.Race.Resume();
        // Five seconds after resuming, longer than the two-second delay, so a second failed-race
        // count started by the re-armed flag would have landed by now.
        f.Frames(80);

        Assert.Equal(after, Snapshot(f));
        Assert.Equal(1, Int(f, ProgressKeys.RacesT));
        Assert.Equal(place <= 2 ? 0 : 1, Int(f, ProgressKeys.FailedRace, buildIndex));
        Assert.Equal(place <= 2 ? 1 : 0, f.Events.Count(e => e.Name.Contains("_Ended ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Packs the state into one string so that a single comparison covers it. The numbered keys are
    /// written out for the two scenes used, index 3 and index 8 (race 2), so a case on another
    /// index needs its own keys added here.
    /// </summary>
    private static string Snapshot(RaceFixture f)
    {
        var keys = new[] { ProgressKeys.Coins, ProgressKeys.WinsT, ProgressKeys.LostT, ProgressKeys.RacesT, ProgressKeys.WinCarrier, "pT2", "2ndwin", "Failed_Race3", "Failed_Race8", "TimeplayedTrack3" };
        return string.Join(",", keys.Select(k => f.Store.GetInt(k))) + $" reports {f.Reports.Count} events {f.Events.Count()} counted up to {f.Scene.Counting.getvalue}";
    }

    /// <summary>
    /// Plays two races on one store: the first win pays 4000, the restart pays nothing, and second
    /// place then pays 3000, which takes the balance from 1000 to 8000.
    /// </summary>
    [Fact]
    public void A_restart_after_the_finish_pays_nothing_until_the_new_race_finishes()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        var first = f.LoadFinished(RaceFixture.Track, 0);
        f.Frames(5);
        Assert.Equal(StartingCoins + 4000, Int(f, ProgressKeys.Coins));

        first.Race.restart();
        f.Frames(20);
        // The variable still holds the old scene, so what follows must go through f.Scene, which
        // returns the newly loaded one.
        Assert.NotSame(first, f.Scene);
        Assert.Equal(StartingCoins + 4000, Int(f, ProgressKeys.Coins));
        Assert.False(f.Scene.Race.RaceFinishedOn[0].ActiveSelf);

        f.Finish(1);
        f.Frames(20);
        Assert.Equal(StartingCoins + 4000 + 3000, Int(f, ProgressKeys.Coins));
        Assert.Equal((2, 2, 2), (Int(f, ProgressKeys.WinsT), Int(f, ProgressKeys.RacesT), Int(f, ProgressKeys.WinCarrier)));
        // The second race ended in second place, but the best place keeps the earlier win.
        Assert.Equal("1ST", f.Store.GetString("bestpTrack3"));
    }

    /// <summary>
    /// The event name joins the mode prefix, build index, track name and place counted from 1. Its
    /// number is the build index plus the working value plus 1, where career takes the stored value
    /// as it is and a championship adds 1 first: index 6 with 10 stored gives 6 + 10 + 1 = 17, and
    /// index 12 with 4 stored gives 12 + 5 + 1 = 18.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, "CM_Ended 3 Valley of Pines1 Pos", 4.0, 0, "Valley of Pines")]
    [InlineData(6, 2, 10, "CM_Ended 6 Summit Finale3 Pos", 17.0, 10, "Summit Finale")]
    [InlineData(7, 0, 0, "TM_Ended 7 Harbour Cup1 Pos", 9.0, 1, "Harbour Cup")]
    [InlineData(12, 1, 4, "TM_Ended 12 Highmoor Cup2 Pos", 18.0, 5, "Highmoor Cup")]
    public void A_podium_sends_one_race_end_event_named_by_number_track_name_and_place(
        int buildIndex, int place, int storedForRace, string name, double number, int working, string workingName)
    {
        var f = new RaceFixture(online: false);
        bool career = buildIndex <= 6;
        string raceKey = career ? ProgressKeys.ClearedCareerRace : ProgressKeys.ClearedTournamentRace;

        // The working value reads the key with the track number (career) or build index (championship) appended.
        f.Store.SetInt(StoreKey.Compose(raceKey, buildIndex), storedForRace);
        f.LoadFinished(buildIndex, place);
        f.Frames(60);

        var e = Assert.Single(f.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(number, e.Number);
        // Reads the key without a number: the working value is kept apart from the per-race value
        // seeded above.
        Assert.Equal(working, Int(f, raceKey));
        Assert.Equal(workingName, f.Store.GetString(career ? ProgressKeys.ClearedCareer : ProgressKeys.ClearedTournament));
    }

    /// <summary>
    /// Nothing may be sent at 1.9 seconds, and the event must be there at 2.1. The seeded 2 makes
    /// the sent value 3, so the event carries the count after this failure. The 40 further frames
    /// would reveal a second event.
    /// </summary>
    [Theory]
    [InlineData(RaceFixture.Track, 3)]
    [InlineData(5, 4)]
    [InlineData(10, 3)]
    public void Off_the_podium_the_failed_race_is_counted_and_sent_two_seconds_later_and_no_race_end_event_goes(int buildIndex, int place)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(StoreKey.Compose(ProgressKeys.FailedRace, buildIndex), 2);
        f.LoadFinished(buildIndex, place);
        f.Engine.RunFor(1.9, RaceFixture.Frame);
        Assert.Empty(f.Events);
        f.Engine.RunFor(0.2, RaceFixture.Frame);
        f.Frames(40);

        var e = Assert.Single(f.Events);
        Assert.Equal("Failed_Race" + buildIndex, e.Name);
        Assert.Equal(3.0, e.Number);
    }

    /// <summary>
    /// The lines are compared whole, spelling included, so a change to a log text must be repeated
    /// here. Counting exact matches over 60 frames catches a line written again on later frames.
    /// </summary>
    [Theory]
    [InlineData(RaceFixture.Track, 0, "first position career")]
    [InlineData(RaceFixture.Track, 1, "second position career")]
    [InlineData(4, 2, "3rd position career")]
    [InlineData(7, 0, "first position")]
    [InlineData(8, 1, "2nd postion")]
    [InlineData(9, 2, "3rd position")]
    [InlineData(11, 4, "tour faileeeeeeeeeeeeeeeeeed")]
    public void The_place_is_written_to_the_log_once_per_race(int buildIndex, int place, string line)
    {
        var f = new RaceFixture(online: false);
        f.LoadFinished(buildIndex, place);
        f.Frames(60);
        Assert.Equal(1, f.Engine.Log.Lines.Count(l => l.Text == line));
    }

    [Fact]
    public void A_career_podium_shows_no_count_up_and_the_total_stays_as_it_was()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        var s = f.LoadFinished(RaceFixture.Track, 1);
        // The sound is checked after every frame, because a count-up that started and ended
        // between two wider checks would go unseen.
        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            Assert.False(s.Race.coinscountingsound!.ActiveSelf);
        }

        // Only the display stays at zero; the coins themselves are still added to the store.
        Assert.Equal((0, 0, "0"), (s.Counting.coinsReward, s.Counting.coinstotal, s.TotalCoins.text));
    }

    /// <summary>
    /// Fourth place on track 2 pays 300. The reward is at 0 after frame 1, partway after frame 5
    /// and full by frame 9; only then does the total start, reaching 1000 + 300 = 1300 by frame 17.
    /// The ranges in between leave room for rounding within a step.
    /// </summary>
    [Fact]
    public void Off_the_career_podium_the_reward_counts_up_then_the_total_counts_up_to_the_new_balance_and_the_sound_stops()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        var s = f.LoadFinished(2, 3);
        var c = s.Counting;

        f.Frames(1);
        Assert.True(s.Race.coinscountingsound!.ActiveSelf);
        Assert.Equal(0, c.coinsReward);
        f.Frames(4);
        Assert.InRange(c.coinsReward, 100, 200);
        // The total must not move while the reward is still counting.
        Assert.Equal(0, c.coinstotal);
        f.Frames(4);
        Assert.Equal(300, c.coinsReward);
        f.Frames(4);
        Assert.InRange(c.coinstotal, 400, 900);
        Assert.Equal(c.coinstotal.ToString(System.Globalization.CultureInfo.InvariantCulture), s.TotalCoins.text);
        Assert.True(s.Race.coinscountingsound.ActiveSelf);
        f.Frames(4);
        Assert.Equal((300, 1300, "1300"), (c.coinsReward, c.coinstotal, s.TotalCoins.text));
        Assert.False(s.Race.coinscountingsound.ActiveSelf);
    }

    /// <summary>
    /// Index 8 is race 2, where fifth place pays 20000, so the total ends at 21000. A count-up
    /// asked for again on a later frame would switch the sound back on, which the check after each
    /// of the next 60 frames would notice.
    /// </summary>
    [Fact]
    public void Off_the_championship_podium_the_small_count_up_is_asked_once_so_the_count_up_ends_and_stays_ended()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, StartingCoins);
        var s = f.LoadFinished(8, 4);
        f.Frames(30);
        Assert.Equal((20000, 21000), (s.Counting.coinsReward, s.Counting.coinstotal));

        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            Assert.False(s.Race.coinscountingsound!.ActiveSelf);
        }

        Assert.Equal((20000, 21000, "21000"), (s.Counting.coinsReward, s.Counting.coinstotal, s.TotalCoins.text));
    }

    /// <summary>
    /// Calls the count-up directly, without a finish. It only displays and pays nothing, so the
    /// total ends at the stored 800 and the reward at 500, the latest amount and not the sum of
    /// both.
    /// </summary>
    [Fact]
    public void Only_the_latest_reward_count_up_hands_over_to_the_total()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Coins, 800);
        var s = f.Load();
        f.Frames(1);
        var c = s.Counting;
        c.CounteButton(30);
        f.Frames(3);
        c.CounteButton(500);

        // The first count-up ends five frames before the second; had it started a total too, that
        // total would end (and stop the sound) while the latest one is still counting.
        f.Frames(14);
        Assert.True(s.Race.coinscountingsound!.ActiveSelf);
        Assert.InRange(c.coinstotal, 1, 799);
        f.Frames(3);
        Assert.Equal((500, 800), (c.coinsReward, c.coinstotal));
        Assert.False(s.Race.coinscountingsound.ActiveSelf);
    }

    /// <summary>
    /// The 60 frames let the one-off work of the finish run first, including the failed-race step
    /// after two seconds, so that only the steady cost of a finished frame is measured.
    /// </summary>
    [Theory]
    [InlineData(RaceFixture.Track, 0)]
    [InlineData(RaceFixture.Track, 4)]
    [InlineData(9, 1)]
    [InlineData(9, 3)]
    public void Once_the_finish_is_evaluated_a_finished_frame_allocates_nothing(int buildIndex, int place)
    {
        var f = new RaceFixture(online: false);
        f.LoadFinished(buildIndex, place);
        f.Frames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(12);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it. It is read before Assert.Equal is entered, which keeps the assertion's own
        // allocations out of the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
