using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;
using IronClash.Platform.Storage;
using IronClash.Tests.Storage;

namespace IronClash.Tests.Profile;

/// <summary>A write that fails during play: the player is told in whatever scene is on, and it is saved once the file takes writes again.</summary>
public sealed class SavingStatusTests
{
    private static bool NoticeShown(Engine engine) =>
        engine.Overlay.Commands.Any(c => c.Kind == GuiCommandKind.Text && c.Text == SavingNotice.Text);

    [Fact]
    public void A_failed_write_shows_the_notice_in_a_level_and_is_retried_until_it_lands()
    {
        using var dir = new TempFolder();
        var path = dir.PathOf("profile.db");
        var store = new SqlitePreferenceStore(path, new GameLog(), dataFolder: dir.Path);
        // The game's own services on that file (the saving status among them), in a scene of the test's.
        var engine = new TestGame(store: _ => store, freshLaunch: false, registerScenes: e => e.Scenes.Register("Arena", _ => { })).Engine;
        engine.Scenes.LoadImmediately("Arena");

        engine.RunFrame(1 / 60.0);
        Assert.False(NoticeShown(engine));

        // The disk fills: the file cannot grow past its present size.
        store.QueryForTesting($"PRAGMA max_page_count = {store.QueryForTesting("PRAGMA page_count")}");
        engine.Profile.CreditCoins(1000);
        engine.Profile.WriteText("big", new string('x', 64 * 1024));
        engine.RunFrame(1 / 60.0);
        Assert.True(NoticeShown(engine));

        // Room again: no new write is needed for the kept ones to land and the notice to go.
        store.QueryForTesting("PRAGMA max_page_count = 1000000");
        for (int i = 0; i < 60 * (SavingStatus.RetryInterval + 0.5); i++) engine.RunFrame(1 / 60.0);
        Assert.False(NoticeShown(engine));
        store.Dispose();
        using var again = new SqlitePreferenceStore(path, new GameLog(), dataFolder: dir.Path);
        Assert.Equal(1000, again.GetInt("GetCoins"));
        Assert.Equal(64 * 1024, again.GetString("big").Length);
    }
}
