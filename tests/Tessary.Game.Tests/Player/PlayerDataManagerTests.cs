/*
 * Drives the static PlayerDataManager and its PlayerData record through a PlayerWorld, which can
 * end a run and start the next on the same data folder. Tests change the record through the
 * manager, or plant one in the store or in a legacy file, and then read it back through the
 * manager or from the stored text. The manager loads the record on its first use in a run, so a
 * planted record must be in place before that first read. The world also counts uploads and
 * rewards and collects log lines across its restarts, so expected counts include what the setup
 * steps caused.
 */
using System.Text.Json;
using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Player;

public sealed class PlayerDataManagerTests
{
    /// <summary>
    /// Names the stored members in the order the serializer must write them. The comparison is
    /// exact, so a renamed, moved or respelled member fails it, and invitedFirendCount has to stay
    /// spelled this way for stored records to keep matching.
    /// </summary>
    private static readonly string[] MemberOrder =
    [
        "highestScore", "highestScore2", "previousHighestScore", "fb_id", "isTutorialComplete", "gotMarollaReward",
        "acceleratorUsed", "boosterTimeDictionary", "unlockedStyles", "invitedFirendCount", "selectedStyleId",
        "lastDailyGiftDate", "giftStreak", "bestGiftStreak",
    ];

    [Fact]
    public void A_first_start_has_a_default_record_and_writes_nothing_until_the_first_change()
    {
        using var world = new PlayerWorld();

        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.False(PlayerDataManager.IsTutorialComplete);
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Drill));
        Assert.Equal("[]", PlayerDataManager.GetStylesJson());
        // Null means the key is absent from the store. The four reads above had to load a default
        // record in memory without saving it.
        Assert.Null(world.StoredRecord);

        PlayerDataManager.SetTutorialCompleted();

        Assert.NotNull(world.StoredRecord);
        // Completing the tutorial saves the record but, unlike a new high score, triggers no
        // upload.
        Assert.Equal(0, world.Uploads);
    }

    [Fact]
    public void Runs_side_by_side_each_keep_their_own_record_energy_and_accelerated_start()
    {
        using var first = new HeadlessHost();
        PlayerDataManager.SetHighscore(500);
        HardCurrencyManager.Amount = 7;
        AcceleratorManager.SetUseAcceleratorFlag(true);

        // The newer host becomes the current run, and the static managers resolve their state
        // through it. Disposing it at the end of the block makes the first host current again,
        // which the last assertion depends on.
        using (new HeadlessHost())
        {
            // The same static members now read defaults, although the first run has just set 500,
            // 7 and true.
            Assert.Equal((0, 0, false), (PlayerDataManager.HighScore, HardCurrencyManager.Amount, AcceleratorManager.UseAccelerator));
            PlayerDataManager.SetHighscore(900);
            HardCurrencyManager.Amount = 2;
        }

        Assert.Equal((500, 7, true), (PlayerDataManager.HighScore, HardCurrencyManager.Amount, AcceleratorManager.UseAccelerator));
    }

    [Fact]
    public void The_record_is_stored_as_indented_json_with_its_members_in_order_and_obscured_fields_as_records()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(1234);
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Undo);

        var stored = world.StoredRecord!;
        using var json = JsonDocument.Parse(stored);
        var root = json.RootElement;

        Assert.Equal(MemberOrder, root.EnumerateObject().Select(member => member.Name));
        var score = root.GetProperty("highestScore2");
        // The obscured field stores its value XORed with a key beside it, so XOR of the two
        // members gives back 1234 whatever key was used.
        Assert.Equal(1234, score.GetProperty("hiddenValue").GetInt32() ^ score.GetProperty("cryptoKey").GetInt32());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("selectedStyleId").ValueKind);
        var boosters = root.GetProperty("boosterTimeDictionary");
        Assert.Equal(["keys", "values"], boosters.EnumerateObject().Select(member => member.Name));
        // Enum keys are stored as numbers, and 2 is BoosterType.Undo. Renumbering the enum would
        // attach stored times to other boosters.
        Assert.Equal(2, boosters.GetProperty("keys")[0].GetInt32());
        // The time is stored as culture-dependent text without fractions of a second. It parses
        // back to the same value because the world pins the culture and its clock holds whole
        // seconds.
        Assert.Equal(world.Now, DateTime.Parse(boosters.GetProperty("values")[0].GetString()!));
        Assert.Contains('\n', stored);
        // The store gets the indented form, while GetUserDataJson returns the same kind of record
        // on a single line.
        Assert.DoesNotContain('\n', PlayerDataManager.GetUserDataJson());
    }

    [Fact]
    public void Every_part_of_the_record_comes_back_after_a_restart()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(4200);
        PlayerDataManager.SetTutorialCompleted();
        PlayerDataManager.MarollaRewardReceived();
        PlayerDataManager.SetAcceleratorUsed();
        PlayerDataManager.InvitedFriendCount = 3;
        PlayerDataManager.UnlockStyle("ocean");
        PlayerDataManager.UnlockStyle("forest");
        PlayerDataManager.SelectedStyleId = "forest";
        PlayerDataManager.CheckHighscoreId("fb-7"); // the record belongs to no account yet: it starts over for fb-7
        PlayerDataManager.SetHighscore(4300);
        PlayerDataManager.PreviousHighScore = 4000;
        // Only ocean is unlocked again after the wipe, so finding forest locked at the end shows
        // that the earlier unlocks were really dropped.
        PlayerDataManager.UnlockStyle("ocean");
        // Two gifts on consecutive days bring the streak to 1 and then 2, the best streak expected
        // after the restart.
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 13));
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 14));
        PlayerDataManager.BoosterCooldownSeconds = _ => 600;
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Detonator);
        // Taken before the restart and compared as a whole at the end, so it also covers members
        // that have no assertion of their own.
        var before = PlayerDataManager.GetUserDataJson();

        world.Restart();
        // The cooldown function belongs to the run and not to the record. Without setting it again
        // the booster would have no cooldown, and the readiness check would find it ready and drop
        // its stored time.
        PlayerDataManager.BoosterCooldownSeconds = _ => 600;

        Assert.Equal(4300, PlayerDataManager.HighScore);
        Assert.Equal(4000, PlayerDataManager.PreviousHighScore);
        Assert.Equal("fb-7", PlayerDataManager.HighScoreFbId);
        Assert.True(PlayerDataManager.IsStyleUnlocked("ocean"));
        Assert.False(PlayerDataManager.IsStyleUnlocked("forest"));
        Assert.Equal(2, PlayerDataManager.BestGiftStreak);
        Assert.False(PlayerDataManager.IsBoosterReady(BoosterType.Detonator));
        // The world's clock has not moved since the booster was used, so the full 600 seconds are
        // left.
        Assert.Equal(TimeSpan.FromMinutes(10), PlayerDataManager.GetBoosterCooldown(BoosterType.Detonator));
        Assert.Equal(before, PlayerDataManager.GetUserDataJson());
    }

    [Fact]
    public void A_legacy_file_is_migrated_into_the_store_once_and_deleted()
    {
        using var world = new PlayerWorld();
        const string legacy = """{"highestScore":5000,"isTutorialComplete":true,"unlockedStyles":["ocean"]}""";
        // The run has already started when the file appears. It is still picked up because the
        // record is loaded only at the first read below, so nothing during start-up may touch the
        // record.
        File.WriteAllText(world.LegacyPath, legacy);

        Assert.Equal(5000, PlayerDataManager.HighScore);
        Assert.True(PlayerDataManager.IsTutorialComplete);
        Assert.True(PlayerDataManager.IsStyleUnlocked("ocean"));
        // The legacy text goes into the store as it was, not serialized again, so the score is
        // still in the old highestScore member there.
        Assert.Equal(legacy, world.StoredRecord);
        Assert.False(File.Exists(world.LegacyPath));

        // Nothing changed in that run, so the store still holds the legacy text; the migration holds anyway.
        world.Restart();
        Assert.Equal(5000, PlayerDataManager.HighScore);
        // The legacy text has no previousHighestScore, so the 5000 read here has to come from the
        // migrated score.
        Assert.Equal(5000, PlayerDataManager.PreviousHighScore);
    }

    [Fact]
    public void The_debug_export_writes_a_legacy_file_that_the_next_start_migrates()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(100);
        // The store holds 100 from this run. Reading 7000 after the restart therefore shows that
        // the exported file was taken in at the next start, and its absence shows that this
        // happens once.
        PlayerDataManager.DebugCreateJsonSaveData(7000);

        world.Restart();

        Assert.Equal(7000, PlayerDataManager.HighScore);
        Assert.False(File.Exists(world.LegacyPath));
    }

    [Fact]
    public void A_legacy_score_lower_than_the_current_one_or_implausible_leaves_the_high_score()
    {
        // highestScore is the plain legacy member and highestScore2 the obscured one in use.
        // Migration may raise the second from the first but must not lower it, so 300 leaves 800
        // alone.
        var record = new PlayerData { highestScore = 300, highestScore2 = 800 };
        record.MigrateLegacyScore();
        Assert.Equal(800, (int)record.highestScore2);

        // The world has to exist before the next migration, because the expected warning is caught
        // through the logger of its run.
        using var world = new PlayerWorld();
        var tampered = new PlayerData { highestScore = -5, highestScore2 = 10 };
        tampered.MigrateLegacyScore();
        Assert.Equal(10, (int)tampered.highestScore2);
        // A score of -5 would lose to 10 on size alone, so only the warning shows that it was
        // refused as implausible.
        Assert.Contains(world.Lines(LogType.Warning), line => line.Contains("Implausible legacy high score -5"));
    }

    [Fact]
    public void An_empty_legacy_file_is_deleted_and_the_stored_record_stays()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(900);
        world.Restart();
        // Written after the restart and before the first read, so this run finds both a stored
        // score of 900 and an empty legacy file. The empty file must not replace the record.
        File.WriteAllText(world.LegacyPath, "");

        Assert.Equal(900, PlayerDataManager.HighScore);
        Assert.False(File.Exists(world.LegacyPath));
    }

    [Theory]
    [InlineData("legacy file")]
    [InlineData("stored record")]
    public void An_unreadable_record_is_logged_kept_aside_and_replaced_by_a_default_one(string where)
    {
        using var world = new PlayerWorld();
        // Energy is stored under its own key, so it has to survive the loss of the player record.
        HardCurrencyManager.Amount = 12;
        // The text breaks off inside the array. The score before the break is readable, yet the
        // test expects 0 and not 5000: a damaged record is replaced whole, without saving parts of
        // it.
        const string broken = """{"highestScore2": 5000, "unlockedStyles": [""";
        // Both places lead to the same recovery, but the broken text must be there before the
        // restart so that the next run loads it.
        if (where == "legacy file") File.WriteAllText(world.LegacyPath, broken);
        else ObscuredPreferences.SetString(PlayerDataManager.PLAYER_DATA_KEY, broken);
        world.Restart();

        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.Contains(world.Lines(LogType.Error), line => line.StartsWith("Player record in ") && line.Contains("is unreadable"));
        // Single also rules out a second copy, and the comparison below requires the copy to hold
        // the broken text unchanged.
        var aside = Assert.Single(Directory.GetFiles(world.DataPath, "PlayerData.unreadable-*.json"));
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.False(File.Exists(world.LegacyPath));
        Assert.Equal(12, HardCurrencyManager.Amount);

        // Saving has to work again after the recovery, and the copy kept aside must not be loaded
        // by the next start.
        PlayerDataManager.SetHighscore(10);
        world.Restart();
        Assert.Equal(10, PlayerDataManager.HighScore);
    }

    [Fact]
    public void An_implausible_stored_high_score_is_not_trusted()
    {
        using var world = new PlayerWorld();
        var record = new PlayerData { highestScore2 = 2_000_000_000 };
        // Writing straight to the store bypasses SetHighscore. The JSON itself is well formed, so
        // it is the value that gets refused at load, and both the high score and the previous one
        // read 0.
        ObscuredPreferences.SetString(PlayerDataManager.PLAYER_DATA_KEY, JsonUtility.ToJson(record));
        world.Restart();

        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.Equal(0, PlayerDataManager.PreviousHighScore);
        Assert.Contains(world.Lines(LogType.Warning), line => line.Contains("Implausible high score 2000000000"));
    }

    [Fact]
    public void Set_highscore_only_raises_the_score_and_logs_a_refusal_otherwise()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(500);
        Assert.Equal(500, PlayerDataManager.HighScore);
        Assert.Equal(1, world.Uploads);

        // An equal score is refused like a lower one, so both calls log a line and neither
        // uploads.
        PlayerDataManager.SetHighscore(500);
        PlayerDataManager.SetHighscore(20);

        Assert.Equal(500, PlayerDataManager.HighScore);
        Assert.Equal(1, world.Uploads);
        // Other information lines share this log, so the prefix filter picks out the refusals,
        // which must come in call order.
        Assert.Equal(
            ["Cannot save 500 to highscore that is smaller than the current highscore of 500", "Cannot save 20 to highscore that is smaller than the current highscore of 500"],
            world.Lines(LogType.Info).Where(line => line.StartsWith("Cannot save")));
    }

    [Fact]
    public void Override_highscore_sets_any_score_and_uploads_only_when_asked()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(500);

        // 200 is below the current 500, which SetHighscore would refuse. The upload count stays at
        // the 1 left by that first call.
        PlayerDataManager.OverrideHighscore(200, upload: false);
        Assert.Equal(1, world.Uploads);
        PlayerDataManager.OverrideHighscore(300, upload: true);
        Assert.Equal(2, world.Uploads);

        world.Restart();
        Assert.Equal(300, PlayerDataManager.HighScore);
    }

    [Fact]
    public void No_server_record_for_the_records_own_account_changes_nothing_but_another_account_wipes_progress()
    {
        using var world = new PlayerWorld();
        // Linking comes before any progress is made, because a record that belongs to no account
        // starts over when it is given one.
        PlayerDataManager.CheckHighscoreId("fb-1");
        PlayerDataManager.SetHighscore(800);
        PlayerDataManager.UnlockStyle("ocean");
        PlayerDataManager.SelectedStyleId = "ocean";

        PlayerDataManager.CheckHighscoreId("fb-1");
        Assert.Equal(800, PlayerDataManager.HighScore);

        // A different account id wipes score and styles and then ties the fresh record to fb-2, so
        // one player's progress does not pass to another.
        PlayerDataManager.CheckHighscoreId("fb-2");
        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.False(PlayerDataManager.IsStyleUnlocked("ocean"));
        Assert.Equal("fb-2", PlayerDataManager.HighScoreFbId);
        Assert.Same(StyleManager.AvailableStyles[0], StyleManager.SelectedStyle);
        world.Restart();
        Assert.Equal("fb-2", PlayerDataManager.HighScoreFbId);
    }

    [Fact]
    public void Merging_keeps_the_better_of_each_part_and_the_devices_own_counters()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(300);
        PlayerDataManager.PreviousHighScore = 250;
        PlayerDataManager.InvitedFriendCount = 4;
        PlayerDataManager.UnlockStyle("ocean");
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 10));
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Drill);
        // The server is ahead in some parts and behind in others, so each assertion below shows
        // which side wins. A score of 900 beats 300, while previous score 700 and friend count 9
        // must give way to the device's 250 and 4.
        var server = new PlayerData
        {
            highestScore2 = 900,
            previousHighestScore = 700,
            invitedFirendCount = 9,
            unlockedStyles = ["forest", "ocean", "sunset"],
            selectedStyleId = "forest",
            lastDailyGiftDate = new DateTime(2026, 3, 1).ToString(),
            giftStreak = 5,
            bestGiftStreak = 6,
            acceleratorUsed = true,
        };
        // Drill was used on both sides and the server's time is an hour later, so it wins. Undo
        // exists only on the server and is added.
        server.BoosterTimes.Add(BoosterType.Drill, world.Now.AddHours(1).ToString());
        server.BoosterTimes.Add(BoosterType.Undo, world.Now.AddHours(-1).ToString());
        // Read after the device's own changes, so the comparison at the end measures the merge
        // alone, which must not upload.
        var uploads = world.Uploads;

        PlayerDataManager.MergeData(server, "fb-9");

        var merged = JsonUtility.FromJson<PlayerData>(world.StoredRecord!);
        Assert.Equal(900, PlayerDataManager.HighScore);
        Assert.Equal(250, PlayerDataManager.PreviousHighScore);
        Assert.Equal(4, PlayerDataManager.InvitedFriendCount);
        // The union keeps the device's order first and then appends the server's unknown styles;
        // ocean, present on both sides, appears once.
        Assert.Equal(["ocean", "forest", "sunset"], merged.unlockedStyles);
        // The device had selected no style, so the server's choice is taken and also applied in
        // StyleManager.
        Assert.Equal("forest", PlayerDataManager.SelectedStyleId);
        Assert.Equal("forest", StyleManager.SelectedStyle!.Data.id);
        // Neither side set this flag, yet it is true after a merge of records with scores. The
        // merge test below has no score on either side and expects false.
        Assert.True(merged.isTutorialComplete);
        // Date and streak are merged separately: the later date comes from the device, while the
        // streak of 5 comes from the server, where the device only had 1.
        Assert.Equal(new DateTime(2026, 3, 10).ToString(), merged.lastDailyGiftDate);
        Assert.Equal(5, (int)merged.giftStreak);
        Assert.Equal(6, PlayerDataManager.BestGiftStreak);
        Assert.True(merged.acceleratorUsed);
        Assert.False(merged.gotMarollaReward);
        Assert.Equal(world.Now.AddHours(1).ToString(), merged.BoosterTimes[BoosterType.Drill]);
        Assert.Equal(world.Now.AddHours(-1).ToString(), merged.BoosterTimes[BoosterType.Undo]);
        // The record moves to the account without the wipe that CheckHighscoreId would cause.
        Assert.Equal("fb-9", PlayerDataManager.HighScoreFbId);
        Assert.Equal(uploads, world.Uploads);
        Assert.Contains("Merging device data with server data", world.Lines(LogType.Info));
    }

    [Fact]
    public void Merging_keeps_the_devices_selected_style_and_later_dates_over_the_servers()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SelectedStyleId = "ocean";
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 10));
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Drill);
        // Text that cannot be parsed as a date must lose to the device's valid date and not break
        // the merge.
        var server = new PlayerData { selectedStyleId = "forest", lastDailyGiftDate = "not a date" };
        // Two days older than the device's own use, so here the device's time stays, the reverse
        // of the merge above.
        server.BoosterTimes.Add(BoosterType.Drill, world.Now.AddDays(-2).ToString());

        PlayerDataManager.MergeData(server, "fb-9");

        var merged = JsonUtility.FromJson<PlayerData>(world.StoredRecord!);
        Assert.Equal("ocean", StyleManager.SelectedStyle!.Data.id);
        Assert.Equal(new DateTime(2026, 3, 10).ToString(), merged.lastDailyGiftDate);
        Assert.Equal(world.Now.ToString(), merged.BoosterTimes[BoosterType.Drill]);
        Assert.False(merged.isTutorialComplete);
    }

    [Fact]
    public void Overriding_takes_the_servers_record_whole_for_the_account()
    {
        using var world = new PlayerWorld();
        // The device is far ahead, 5000 to 40. Overriding compares nothing, so the lower score and
        // the server's style list both replace what was there.
        PlayerDataManager.SetHighscore(5000);
        PlayerDataManager.UnlockStyle("ocean");
        var server = new PlayerData { highestScore2 = 40, selectedStyleId = "forest", unlockedStyles = ["forest"] };

        PlayerDataManager.OverrideData(server, "fb-3");

        Assert.Equal(40, PlayerDataManager.HighScore);
        // The server record never set this flag, so the override itself has to end with the
        // tutorial marked complete.
        Assert.True(PlayerDataManager.IsTutorialComplete);
        Assert.False(PlayerDataManager.IsStyleUnlocked("ocean"));
        Assert.Equal("fb-3", PlayerDataManager.HighScoreFbId);
        Assert.Equal("forest", StyleManager.SelectedStyle!.Data.id);
        Assert.Contains("Overriding device data with server data", world.Lines(LogType.Info));
        world.Restart();
        Assert.Equal(40, PlayerDataManager.HighScore);
    }

    // Days since the last gift → streak after the call, and whether a reward is announced; the streak was 3.
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(-2, 3, false)]
    [InlineData(1, 4, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 1, true)]
    public void The_gift_streak_follows_the_days_since_the_last_gift(int days, int streak, bool rewarded)
    {
        using var world = new PlayerWorld();
        var start = new DateTime(2026, 3, 1);
        // Gifts on 1, 2 and 3 March raise the streak to 1, 2 and 3.
        for (var day = 0; day < 3; day++) PlayerDataManager.SetGiftDate(start.AddDays(day));
        // Drops the three rewards announced during setup, so the list shows only what the tested
        // call announces.
        world.Rewards.Clear();
        var lastGift = start.AddDays(2);

        // One day later, 4 March, continues the streak to 4. From 5 March on a day was missed and
        // it restarts at 1. The same or an earlier day keeps it at 3 and gives no reward.
        PlayerDataManager.SetGiftDate(lastGift.AddDays(days));

        var record = JsonUtility.FromJson<PlayerData>(world.StoredRecord!);
        Assert.Equal(streak, (int)record.giftStreak);
        Assert.Equal(rewarded ? [streak] : [], world.Rewards);
        // The best streak outlives a restart of the current one: it stays 3 in each case except
        // the one that reaches 4.
        Assert.Equal(Math.Max(3, streak), PlayerDataManager.BestGiftStreak);
        // The date is stored even if it goes backwards: with -2 days the record moves from 3 March
        // back to 1 March.
        Assert.Equal(lastGift.AddDays(days).ToString(), record.lastDailyGiftDate);
        Assert.Contains("Day PASSED: " + days, world.Lines(LogType.Info));
    }

    [Fact]
    public void The_first_gift_and_a_gift_after_an_unreadable_date_start_the_streak_at_one()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 1));
        Assert.Equal([1], world.Rewards);

        // Replaces the stored record directly. With a streak of 6 waiting, a result of 1 shows
        // that an unreadable date breaks the streak instead of extending it to 7.
        ObscuredPreferences.SetString(PlayerDataManager.PLAYER_DATA_KEY, JsonUtility.ToJson(new PlayerData { lastDailyGiftDate = "yesterday", giftStreak = 6 }));
        world.Restart();
        PlayerDataManager.SetGiftDate(new DateTime(2026, 3, 2));

        // The world's list spans both runs, so the first 1 comes from the gift before the restart.
        Assert.Equal([1, 1], world.Rewards);
        Assert.Contains("FormatException! Date Time invalid : yesterday", world.Lines(LogType.Error));
    }

    [Fact]
    public void Without_a_cooldown_a_used_booster_is_ready_again_at_the_next_check()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Drill);
        Assert.Equal(1, world.Uploads);
        Assert.Contains("Save Booster Time : Drill >> " + world.Now, world.Lines(LogType.Info));

        // The check is not a pure read: finding the cooldown over, it removes the stored time and
        // saves the record, which is why the key list below is empty.
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Drill));
        Assert.Contains("Booster Cooldown reset : Drill", world.Lines(LogType.Info));
        Assert.Equal("[]", JsonDocument.Parse(world.StoredRecord!).RootElement.GetProperty("boosterTimeDictionary").GetProperty("keys").GetRawText());
    }

    [Fact]
    public void A_booster_waits_out_its_cooldown_and_a_second_use_keeps_the_first_time()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.BoosterCooldownSeconds = type => type == BoosterType.Detonator ? 60 : 0;
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Detonator);
        world.Now = world.Now.AddSeconds(20);
        // This second use must not replace the first time. Otherwise 60 seconds would be left
        // below instead of 60 - 20 = 40.
        PlayerDataManager.SaveBoosterUsedTime(BoosterType.Detonator);

        Assert.Contains("Dictionary already has key : Detonator", world.Lines(LogType.Error));
        Assert.False(PlayerDataManager.IsBoosterReady(BoosterType.Detonator));
        Assert.Equal(TimeSpan.FromSeconds(40), PlayerDataManager.GetBoosterCooldown(BoosterType.Detonator));

        // Now exactly 60 seconds have passed since the first use, and reaching the limit already
        // counts as ready.
        world.Now = world.Now.AddSeconds(40);
        Assert.Equal(TimeSpan.Zero, PlayerDataManager.GetBoosterCooldown(BoosterType.Detonator));
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Detonator));
    }

    [Fact]
    public void An_unreadable_booster_time_is_logged_and_dropped_so_the_booster_is_ready()
    {
        using var world = new PlayerWorld();
        var record = new PlayerData();
        record.BoosterTimes.Add(BoosterType.Undo, "soon");
        ObscuredPreferences.SetString(PlayerDataManager.PLAYER_DATA_KEY, JsonUtility.ToJson(record));
        world.Restart();

        Assert.Equal(TimeSpan.Zero, PlayerDataManager.GetBoosterCooldown(BoosterType.Undo));
        Assert.Contains("FormatException! Date Time invalid : soon", world.Lines(LogType.Error));
        // The failure has to show up twice in the log, as the error line above and as an entry of
        // type Exception.
        Assert.Contains(world.Logs, line => line.type == LogType.Exception);
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Undo));
    }

    [Fact]
    public void Reset_cooldown_uploads_only_when_asked()
    {
        using var world = new PlayerWorld();
        // No use of Drill is stored here. The reset must still run and honour the upload choice.
        PlayerDataManager.ResetBoosterCooldown(BoosterType.Drill, upload: false);
        Assert.Equal(0, world.Uploads);
        PlayerDataManager.ResetBoosterCooldown(BoosterType.Drill, upload: true);
        Assert.Equal(1, world.Uploads);
        // The booster map logs an error when a missing key is removed, so the reset must not let
        // that happen for a booster without a stored time.
        Assert.Empty(world.Lines(LogType.Error));
    }

    [Fact]
    public void A_style_is_recorded_and_counted_as_new_once()
    {
        using var world = new PlayerWorld();

        PlayerDataManager.UnlockStyle("ocean");
        PlayerDataManager.UnlockStyle("forest");
        PlayerDataManager.UnlockStyle("ocean");

        // The third call repeats ocean, so it adds no list entry, no new-style count and no
        // upload.
        Assert.Equal(2, StyleManager.NewStyleCount);
        Assert.Equal("""["ocean","forest"]""", PlayerDataManager.GetStylesJson());
        Assert.Equal(2, world.Uploads);

        PlayerDataManager.ClearUnlockedStyles();
        Assert.False(PlayerDataManager.IsStyleUnlocked("ocean"));
        // Clearing the styles uploads as well, on top of the two unlocks.
        Assert.Equal(3, world.Uploads);
    }

    [Fact]
    public void The_accelerator_flag_is_set_and_uploaded_once()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetAcceleratorUsed();
        PlayerDataManager.SetAcceleratorUsed();

        // The second call finds the flag already set and returns without another upload.
        Assert.Equal(1, world.Uploads);
        Assert.True(JsonUtility.FromJson<PlayerData>(world.StoredRecord!).acceleratorUsed);
    }

    [Fact]
    public void Clearing_data_stores_a_default_record_uploads_it_and_tells_listeners()
    {
        using var world = new PlayerWorld();
        PlayerDataManager.SetHighscore(600);
        PlayerDataManager.SetTutorialCompleted();
        var cleared = 0;
        PlayerDataManager.OnDataCleared += () => cleared++;

        PlayerDataManager.ClearData();

        Assert.Equal(1, cleared);
        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.False(PlayerDataManager.IsTutorialComplete);
        // One upload comes from the high score and one from the clearing; completing the tutorial
        // adds none.
        Assert.Equal(2, world.Uploads);
        world.Restart();
        Assert.Equal(0, PlayerDataManager.HighScore);
    }
}
