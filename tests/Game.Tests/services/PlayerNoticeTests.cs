/*
 * Checks what the player is told about saving: one notice when writes start to fail, one when they
 * work again, and a text for each notice in each language. PlayerNotice keeps its list in static
 * state, so the first test resets it before watching a store and again at the end.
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
        File.WriteAllText(blocked, "a file where the data folder should be");
        try
        {
            PlayerNotice.Reset();
            var store = new SettingsStore(blocked);
            PlayerNotice.Watch(store);

            store.SetInt("coins", 100);
            // Three flushes fail in a row, yet the list below holds one notice.
            for (int i = 0; i < 3; i++) store.Flush();
            Assert.Equal([PlayerNotice.SaveFailed], PlayerNotice.Shown);
            Assert.Equal(PlayerNotice.SaveFailed, PlayerNotice.Current);

            // With the file gone the store can make its folder there. The coins set before the
            // failures are still pending, so a new store reads 100.
            File.Delete(blocked);
            Assert.True(store.Flush());
            Assert.Equal([PlayerNotice.SaveFailed, PlayerNotice.SaveWorks], PlayerNotice.Shown);
            Assert.Equal(100, new SettingsStore(blocked).GetInt("coins"));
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
        foreach (var key in new[] { PlayerNotice.NoSaving, PlayerNotice.SaveFailed, PlayerNotice.SaveWorks, PlayerNotice.ProgressRepaired })
            foreach (var language in GameTexts.TableLanguages.Append("English"))
                Assert.True(GameTexts.Table.Has(key, language), $"{key} has no {language} text");
    }
}
