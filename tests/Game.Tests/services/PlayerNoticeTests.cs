/*
 * Checks the notices a player gets when saving fails, when it works again and when stored settings
 * cannot be read. The first test drives a store by hand, the second runs the whole game headless
 * and reads its state dump, and the third looks up the texts. PlayerNotice keeps its list in
 * static state, so the tests that raise notices reset it on the way out.
 */
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.services;

public class PlayerNoticeTests
{
    [Fact]
    public void The_player_is_told_when_saving_fails_and_again_when_it_works()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-notice").FullName;
        string blocked = Path.Combine(dir, "data");
        // A plain file sits at the path the store wants as its folder, so writing a settings file
        // inside it has to fail.
        File.WriteAllText(blocked, "a file where the data folder should be");
        try
        {
            PlayerNotice.Reset();
            var store = new SettingsStore(blocked);
            PlayerNotice.Watch(store);

            store.SetInt("coins", 100);
            // Three failed flushes in a row must leave one notice, not three.
            for (int i = 0; i < 3; i++) store.Flush();
            Assert.Equal([PlayerNotice.SaveFailed], PlayerNotice.Shown);
            Assert.Equal(PlayerNotice.SaveFailed, PlayerNotice.Current);

            // With the file gone, the same store can write. The 100 coins from the failed flushes
            // must still be waiting in it.
            File.Delete(blocked);
            Assert.True(store.Flush());
            Assert.Equal([PlayerNotice.SaveFailed, PlayerNotice.SaveWorks], PlayerNotice.Shown);
            // A new store knows only what is on disk, so 100 here shows that the value was really
            // written.
            Assert.Equal(100, new SettingsStore(blocked).GetInt("coins"));
        }
        finally
        {
            PlayerNotice.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Values_the_game_cannot_read_cost_only_themselves_and_the_player_is_told_once()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-notice").FullName;
        try
        {
            string data = Path.Combine(dir, "data"), dump = Path.Combine(dir, "dump.json");
            Directory.CreateDirectory(data);
            var stars = new int[80];
            stars[0] = 3;
            stars[1] = 2;
            // a later version's fraction, and text where a number belongs (read when the menu shows the mute)
            string contents = "{\"musicVolume\": 0.5, \"sound\": \"off\", \"coins\": 500, \"_levelStars0\": \""
                + StoredArrays.EncodeIntArray(stars) + "\", \"_unlockedlevels0\": \"" + StoredArrays.EncodeBoolArray([true, true, true]) + "\"}";
            File.WriteAllText(Path.Combine(data, "settings.json"), contents);

            int code = Program.Main(["--headless", "--scene", "MainMenu", "--until", "1", "--data-dir", data, "--state-dir", Path.Combine(dir, "state"), "--dump-state", dump]);

            Assert.Equal(0, code);
            var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
            Assert.Equal([PlayerNotice.SettingsSetAside], state["notices"]!.AsArray().Select(n => (string?)n));
            var settings = state["settings"]!;
            Assert.Equal(500, (int?)settings["coins"]);
            Assert.Equal(StoredArrays.EncodeIntArray(stars), (string?)settings["_levelStars0"]);
            Assert.Null(settings["musicVolume"]);
            var asides = Directory.GetFiles(data, "settings.json.corrupt-*").Select(File.ReadAllText).ToList();
            // The copy set aside must hold the whole text as it was, including the two values that
            // were dropped.
            Assert.Contains(contents, asides);
        }
        finally
        {
            PlayerNotice.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_notice_has_a_text_in_every_language()
    {
        GameTexts.Load();
        // English is appended to the table's languages so that it is checked along with them.
        foreach (var key in new[] { PlayerNotice.NoSaving, PlayerNotice.SaveFailed, PlayerNotice.SaveWorks, PlayerNotice.ProgressRepaired, PlayerNotice.SettingsSetAside })
            foreach (var language in GameTexts.TableLanguages.Append("English"))
                Assert.True(GameTexts.Table.Has(key, language), $"{key} has no {language} text");
    }
}
