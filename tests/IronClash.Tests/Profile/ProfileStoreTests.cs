using IronClash.Game.Profiles;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Profile;

public sealed class ProfileStoreTests
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly ProfileStore _profile;

    public ProfileStoreTests() { _profile = new ProfileStore(_store); }

    // ---- a fresh profile -----------------------------------------------------------------------

    public static TheoryData<string, string, int, int> FreshReads => new()
    {
        { "main menu opens level 1", ProfileKeys.LevelsUnlocked, 1, 1 },
        { "Whirlpool gate sees no level", ProfileKeys.LevelsUnlocked, 0, 0 },
        { "results see no level", ProfileKeys.WhirlPoolLevelsUnlocked, 0, 0 },
        { "mode panel opens Whirlpool level 1", ProfileKeys.WhirlPoolLevelsUnlocked, 1, 1 },
        { "mode panel opens Death Match level 1", ProfileKeys.DeathMatchLevelsUnlocked, 1, 1 },
        { "balance", ProfileKeys.GetCoins, ProfileKeys.GetCoinsDefault, 0 },
        { "graphics high", ProfileKeys.Graphics, ProfileKeys.GraphicsDefault, 1 },
        { "consent dialog shows", ProfileKeys.ShowConsent, ProfileKeys.ShowConsentDefault, 0 },
        { "daily cycle day", ProfileKeys.MDay, ProfileKeys.MDayDefault, 1 },
        { "truck 1 locked", ProfileKeys.Cars(1), 0, 0 },
        { "truck 7 locked", ProfileKeys.Cars(7), 0, 0 },
        { "no ads watched", ProfileKeys.CarRewardedAdsWatched(2), 0, 0 },
    };

    [Theory, MemberData(nameof(FreshReads))]
    public void A_fresh_profile_reads_as_each_readers_default(string why, string key, int readerDefault, int expected)
    {
        Assert.True(expected == _profile.ReadInt(key, readerDefault), why);
        Assert.False(_profile.Contains(key));
    }

    [Fact]
    public void A_fresh_profile_reads_flag_and_text_defaults()
    {
        Assert.True(_profile.ReadFlag(ProfileKeys.IsShowRateUs, ProfileKeys.IsShowRateUsDefault));
        Assert.False(_profile.ReadFlag(ProfileKeys.DailyOpen, false));
        Assert.Equal(ProfileKeys.MTimeDefault(), _profile.ReadText(ProfileKeys.MTime, ProfileKeys.MTimeDefault()));
        Assert.Equal(0, _profile.CoinBalance());
        Assert.Empty(_store.Keys); // reading writes nothing
    }

    // ---- flags ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Flags_are_stored_as_1_or_0_under_the_same_key(bool flag, int stored)
    {
        _profile.WriteFlag("isShowRateUs", flag);
        Assert.Equal(stored, _profile.ReadInt("isShowRateUs", -1));
        Assert.Equal(["isShowRateUs"], _store.Keys);
        Assert.Equal(flag, _profile.ReadFlag("isShowRateUs", !flag));
    }

    [Fact]
    public void An_int_flag_written_as_1_reads_as_true()
    {
        _profile.WriteInt(ProfileKeys.Cars(3), 1);
        Assert.True(_profile.ReadFlag(ProfileKeys.Cars(3), false));
        _profile.WriteInt(ProfileKeys.Cars(3), 0);
        Assert.False(_profile.ReadFlag(ProfileKeys.Cars(3), true));
    }

    [Fact]
    public void Owning_and_borrowing_a_truck_are_independent_keys()
    {
        _profile.WriteInt(ProfileKeys.CarsTrial(3), 1);
        _profile.WriteInt(ProfileKeys.Cars(3), 1);
        _profile.WriteInt(ProfileKeys.Cars(3), 0); // the loan has been driven
        Assert.Equal(1, _profile.ReadInt(ProfileKeys.CarsTrial(3), 0));
        Assert.Equal(0, _profile.ReadInt(ProfileKeys.Cars(3), 0));
        Assert.Equal(0, _profile.ReadInt(ProfileKeys.CarsPlayed(3), 0));
    }

    // ---- coins ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(0, 0, true, 0)]
    [InlineData(5000, 1, true, 4999)]
    public void Spending_needs_at_least_the_price(int balance, int price, bool ok, int after)
    {
        _profile.WriteInt(ProfileKeys.GetCoins, balance);
        Assert.Equal(ok, _profile.TrySpendCoins(price));
        Assert.Equal(after, _profile.CoinBalance());
    }

    [Fact]
    public void A_failed_spend_on_a_fresh_profile_writes_nothing()
    {
        Assert.False(_profile.TrySpendCoins(1));
        Assert.False(_profile.Contains(ProfileKeys.GetCoins));
    }

    [Theory]
    [InlineData(0, 1000, 1000)]
    [InlineData(1500, -500, 1000)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 10, -1000, int.MinValue)]
    public void Credit_saturates_at_both_ends(int balance, int n, int expected)
    {
        _profile.WriteInt(ProfileKeys.GetCoins, balance);
        Assert.Equal(expected, _profile.CreditCoins(n));
        Assert.Equal(expected, _store.GetInt("GetCoins"));
    }

    [Theory]
    [InlineData(1000, 5, 5000)]
    [InlineData(1000, 0, 0)]
    [InlineData(int.MaxValue / 5 + 1, 5, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    [InlineData(-(int.MaxValue / 5) - 1, 5, int.MinValue)]
    [InlineData(int.MinValue, -1, int.MaxValue)]
    public void Multiply_saturates_at_both_ends(int balance, int factor, int expected)
    {
        _profile.WriteInt(ProfileKeys.GetCoins, balance);
        Assert.Equal(expected, _profile.MultiplyCoins(factor));
        Assert.Equal(expected, _store.GetInt("GetCoins"));
    }

    [Fact]
    public void Coin_operations_work_on_the_stored_balance_not_a_copy()
    {
        var other = new ProfileStore(_store);
        _profile.CreditCoins(1000);
        other.CreditCoins(500);
        _store.SetInt("GetCoins", _store.GetInt("GetCoins") + 1); // written behind both backs
        Assert.Equal(1501, _profile.CoinBalance());
        Assert.True(other.TrySpendCoins(1501));
        Assert.Equal(0, _profile.MultiplyCoins(5));
    }

    // ---- key names -----------------------------------------------------------------------------

    public static TheoryData<string, string> FamilyKeys => new()
    {
        { ProfileKeys.Cars(3), "Cars3" },
        { ProfileKeys.Cars(0), "Cars0" },
        { ProfileKeys.Cars(10), "Cars10" },
        { ProfileKeys.Cars(100), "Cars100" },
        { ProfileKeys.CarsTrial(7), "CarsTrial7" },
        { ProfileKeys.CarsPlayed(8), "CarsPlayed8" },
        { ProfileKeys.CarRewardedAdsWatched(2), "Car2RewardedAdsWatched" },
        { ProfileKeys.CarRewardedAdsWatched(8), "Car8RewardedAdsWatched" },
        { ProfileKeys.LevelsTrial(1), "LevelsTrial1" },
        { ProfileKeys.TrialLevelsUnlocked(12), "TrialLevelsUnlocked12" },
    };

    [Theory, MemberData(nameof(FamilyKeys))]
    public void Family_keys_are_prefix_and_plain_decimal(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void Family_keys_do_not_follow_the_players_locale()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("Cars1234", ProfileKeys.Cars(1234));
            Assert.Equal("Car5RewardedAdsWatched", ProfileKeys.CarRewardedAdsWatched(5));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    public static TheoryData<string, string> FixedKeys => new()
    {
        { ProfileKeys.GetCoins, "GetCoins" },
        { ProfileKeys.LevelsUnlocked, "LevelsUnlocked" },
        { ProfileKeys.WhirlPoolLevelsUnlocked, "WhirlPoolLevelsUnlocked" },
        { ProfileKeys.DeathMatchLevelsUnlocked, "DeathMatchLevelsUnlocked" },
        { ProfileKeys.Graphics, "Graphics" },
        { ProfileKeys.DailyOpen, "DailyOpen" },
        { ProfileKeys.ConsentOpenOnce, "ConsentOpenOnce" },
        { ProfileKeys.ShowConsent, "showConsent" },
        { ProfileKeys.SetConsent, "setConsent" },
        { ProfileKeys.IsShowRateUs, "isShowRateUs" },
        { ProfileKeys.PlayedLevelsCount, "PlayedLevelsCount" },
        { ProfileKeys.ConsentValue, "ConsentValue" },
        { ProfileKeys.MTime, "M_time" },
        { ProfileKeys.MDay, "M_Day" },
    };

    [Theory, MemberData(nameof(FixedKeys))]
    public void Fixed_keys_are_spelt_exactly(string constant, string expected) => Assert.Equal(expected, constant);

    [Fact]
    public void The_daily_reward_default_time_is_the_12th_of_june_2019_in_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            foreach (var name in new[] { "en-US", "de-DE", "ja-JP" })
            {
                var culture = new System.Globalization.CultureInfo(name);
                System.Globalization.CultureInfo.CurrentCulture = culture;
                // Parsed back with the same culture, as the daily reward does.
                Assert.Equal(new DateTime(2019, 6, 12, 18, 32, 0), DateTime.Parse(ProfileKeys.MTimeDefault(), culture));
            }
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("12.06.2019 18:32:00", ProfileKeys.MTimeDefault());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
