using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Profile;

public sealed class ProfileAccessTests
{
    private sealed class CoinReader : Component
    {
        public int Seen = -1;
        protected internal override void Start() => Seen = this.Profile.CoinBalance();
    }

    [Fact]
    public void Components_reach_the_installed_profile()
    {
        var engine = new Engine();
        var profile = new ProfileStore(new InMemoryPreferenceStore());
        profile.WriteInt(ProfileKeys.GetCoins, 1234);
        engine.AddService(profile);
        engine.Scenes.Register("s", s => s.CreateObject("reader").AddComponent<CoinReader>());
        engine.Scenes.LoadImmediately("s");
        engine.RunFrame(1 / 60.0);

        Assert.Equal(1234, engine.Scene.FindComponent<CoinReader>()!.Seen);
        Assert.Same(profile, engine.Profile);
    }

    [Fact]
    public void Without_a_profile_a_temporary_one_is_used_and_said_once()
    {
        var engine = new Engine();
        engine.Log.StartCapture();
        var first = engine.Profile;
        first.CreditCoins(10);
        Assert.Same(first, engine.Profile);
        Assert.Equal(10, engine.Profile.CoinBalance());
        Assert.True(first.SavingDisabled);
        Assert.Equal(1, engine.Log.Count(ProfileAccess.MissingProfileMessage));
    }
}
