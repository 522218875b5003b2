using System.Collections;
using System.Globalization;
using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Rewards;

public enum DailyRewaredPattern { System_1 = 0, System_2 = 1, System_3 = 2 }

/// <summary>One reward a day from a seven-day row, a countdown while none is due, and a doubling offer after a claim.</summary>
public class DailyRewared : Component
{
    public const string MTimeUnreadableMessage = "Daily reward: the last offer's time could not be read; it is now from here on, so the next reward comes a day from now: ";
    public const string MTimeAheadMessage = "Daily reward: the last offer's time is more than a day ahead of the clock; it is now from here on, so the next reward comes a day from now: ";

    /// <summary>How the last offer's time is written: the same text whatever the player's language.</summary>
    public const string TimeFormat = "s";

    public List<SceneObject> _dailyPanels = new();
    public List<Texture?> rewardBigImages = new();
    public List<int> Coins = new();
    public Image? rewardBigImage;
    public SceneObject? nextRewardTime;
    public SceneObject? dailyRewardParent;
    public SceneObject? Claimbtn;
    public Label? remainingTimetxt, remaingTimeTextInPopup;
    public bool _rewaredReady;
    public Sequence? _showtimeCoroutin;
    public int _iDayDurationInSeconds = 86400;
    public Label? txt_rewaredquantity;
    public string _str_PreviousAvailedTime = ProfileKeys.MTime;
    public string DaysPref = ProfileKeys.MDay;
    /// <summary>The key the last claimed day is written under; empty writes nothing.</summary>
    public string _m_pref_LastCollectedGift = "";
    public TimeSpan travelTime;
    public double Days;
    public SceneObject? coins2x;
    public SceneObject? _rewarededPanel;
    public int rewaredNo;
    public UIRect? coinsInitialPos, coinsFinalPos;
    /// <summary>One flying coin.</summary>
    public ObjectTemplate? coins;
    public DailyRewaredPattern _DailyRewardPAttern = DailyRewaredPattern.System_1;
    public MMController? mmController;

    /// <summary>The local clock (the engine's unless set); tests move it to pass days without waiting.</summary>
    public Func<DateTime>? Now;

    private DateTime LocalNow() => Now != null ? Now() : Engine.LocalNow();

    protected override void OnEnable()
    {
        ButtonsSetting(); // the menu binds the first-visit badge to each opening
        _rewaredReady = false;
        DailyGiftAvail();
    }

    protected override void OnDisable()
    {
        StopAllSequences();
        _showtimeCoroutin = null;
    }

    private MMController? Mm => mmController;

    public void DailyGiftAvail()
    {
        if (_m_pref_LastCollectedGift.Length > 0)
            Log.Debug("Last collected gift : " + this.Profile.ReadInt(_m_pref_LastCollectedGift, ProfileKeys.LastCollectedGiftDefault));
        MeasureTravel();
        if (Days >= 1) { GetYourGift((int)Days); return; }
        StopSequence(_showtimeCoroutin);
        _showtimeCoroutin = StartSequence(ShowRemainingTime(), nameof(ShowRemainingTime));
        foreach (var p in _dailyPanels) LockPanel(p);
        rewardBigImage?.Object.SetActive(false);
        Claimbtn?.SetActive(false);
        StartSequence(EnableDailyRewardRemainingTimeText(), nameof(EnableDailyRewardRemainingTimeText));
    }

    /// <summary>
    /// Now minus the last offer's time. New times are written culture-independent; older ones were written in
    /// the player's culture and are read in it, then in the invariant culture. A clock set back pays nothing:
    /// a time no form reads, or one more than a day ahead of the clock, is replaced by now (logged), so the
    /// reward comes at most a day late, never twice and never locked for good.
    /// </summary>
    private void MeasureTravel()
    {
        var now = LocalNow();
        var profile = this.Profile;
        DateTime previous = ProfileKeys.MTimeDefaultMoment;
        if (profile.Contains(_str_PreviousAvailedTime))
        {
            string text = profile.ReadText(_str_PreviousAvailedTime, "");
            string? problem = !TryReadTime(text, out previous) ? MTimeUnreadableMessage
                : now - previous < -TimeSpan.FromDays(1) ? MTimeAheadMessage : null;
            if (problem != null)
            {
                Log.Warning(problem + "\"" + text + "\"");
                profile.WriteText(_str_PreviousAvailedTime, TimeText(now));
                previous = now;
            }
        }
        travelTime = now - previous;
        Days = Math.Truncate(travelTime.TotalDays);
    }

    /// <summary>The text a moment is stored as.</summary>
    public static string TimeText(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    private static bool TryReadTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public void GetYourGift(int _GiftNo)
    {
        var profile = this.Profile;
        if (!profile.Contains(_str_PreviousAvailedTime))
        {
            Rewared(1);
            profile.WriteInt(DaysPref, 1);
        }
        else
        {
            int d = profile.ReadInt(DaysPref, ProfileKeys.MDayDefault);
            // The cycle only ever stores 0 to 7; anything else came from a damaged profile. Clamped, a
            // negative day would offer day 0, which has no reward, and the cycle would stall there.
            if (d is < 0 or > 7)
            {
                Log.Warning($"Daily reward: stored day {d} is outside the seven-day cycle; taken as {Math.Clamp(d, 0, 7)}");
                d = Math.Clamp(d, 0, 7);
            }
            switch (_DailyRewardPAttern)
            {
                case DailyRewaredPattern.System_3:
                    if (_GiftNo + d >= 8) { Rewared(7); profile.WriteInt(DaysPref, 1); }
                    else
                    {
                        int n = Math.Clamp(_GiftNo + d, 0, 7);
                        profile.WriteInt(DaysPref, n);
                        if (profile.ReadInt(DaysPref, 1) >= 7) profile.WriteInt(DaysPref, 0);
                        Rewared(n);
                    }
                    break;
                case DailyRewaredPattern.System_2:
                    int v = _GiftNo + d;
                    if (v >= 8) v %= 7;
                    profile.WriteInt(DaysPref, v);
                    break;
                case DailyRewaredPattern.System_1:
                    int next = d + 1;
                    profile.WriteInt(DaysPref, next >= 8 ? 1 : next);
                    break;
                default:
                    return;
            }
        }
        profile.WriteText(_str_PreviousAvailedTime, TimeText(LocalNow()));
    }

    public void Rewared(int _rewaredNo)
    {
        rewaredNo = _rewaredNo;
        foreach (var p in _dailyPanels) LockPanel(p);
        var panel = PanelAt(_rewaredNo);
        if (panel?.GetComponent<Button>() is { } b) b.Interactable = true;
        if (rewardBigImage != null && _rewaredNo >= 1 && _rewaredNo <= rewardBigImages.Count)
            rewardBigImage.Texture = rewardBigImages[_rewaredNo - 1];
        Claimbtn?.SetActive(true);
        _rewaredReady = true;
        StopSequence(_showtimeCoroutin);
        _showtimeCoroutin = null;
        Log.Debug("Rewared No : " + _rewaredNo);
    }

    public void ClaimRewared()
    {
        if (!_rewaredReady) { Log.Info("Daily reward: nothing to claim"); return; }
        _rewaredReady = false;
        StopSequence(_showtimeCoroutin);
        _showtimeCoroutin = StartSequence(ShowRemainingTime(), nameof(ShowRemainingTime));
        var panel = PanelAt(rewaredNo);
        if (panel != null)
        {
            if (panel.GetComponent<Button>() is { } b) b.Interactable = false;
            if (panel.Children.Count > 0) panel.Children[0].SetActive(true);
        }
        Claimbtn?.SetActive(false);
        if (_m_pref_LastCollectedGift.Length > 0) this.Profile.WriteInt(_m_pref_LastCollectedGift, rewaredNo);
        int amount = rewaredNo >= 1 && rewaredNo <= Coins.Count ? Coins[rewaredNo - 1] : 0;
        if (amount == 0) Log.Warning("Daily reward: no coins set for day " + rewaredNo);
        coins2x?.SetActive(true);
        StartSequence(CoinsAnimation(amount), nameof(CoinsAnimation));
        StartSequence(CoinFlyingAnimation(), nameof(CoinFlyingAnimation));
    }

    public IEnumerator CoinsAnimation(int Coins)
    {
        var profile = this.Profile;
        int counter = profile.CoinBalance();
        for (int i = 0; i < 20; i++)
        {
            counter += 10;
            var mm = Mm;
            if (mm != null && mm.coinText.Count > 0 && mm.coinText[0] != null) mm.coinText[0].Text = counter.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.1f);
        }
        StartSequence(Close2x(), nameof(Close2x));
        coins2x?.GetComponent<OfferCountdown>()?.Begin();
        int balance = profile.CreditCoins(Coins);
        if (txt_rewaredquantity != null)
        {
            txt_rewaredquantity.Text = balance.ToString(CultureInfo.InvariantCulture);
            txt_rewaredquantity.Object.SetActive(true);
        }
        Mm?.UpdateCoins();
    }

    /// <summary>Shows <paramref name="balance"/> on the card's balance line if a claim has brought it up (the doubled reward lands later).</summary>
    public void ShowBalance(int balance)
    {
        if (txt_rewaredquantity != null && txt_rewaredquantity.Object.ActiveSelf)
            txt_rewaredquantity.Text = balance.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator CoinFlyingAnimation()
    {
        for (int i = 0; i < 20; i++)
        {
            if (coins != null && coinsInitialPos != null && coinsFinalPos != null)
            {
                var coin = Scene.Instantiate(coins, dailyRewardParent);
                var rect = coin.GetComponent<UIRect>();
                if (rect != null)
                {
                    rect.AnchoredPosition = AnchoredOver(rect, coinsInitialPos);
                    coin.SetParent(coinsFinalPos.Object.Parent, keepWorld: false);
                    rect.TweenAnchorPos(AnchoredOver(rect, coinsFinalPos), 0.1f);
                    coin.Transform.TweenScale(0.5f, 0.1f);
                }
                yield return Wait.Seconds(0.1f);
                Destroy(coin);
            }
            else yield return Wait.Seconds(0.1f);
        }
        rewardBigImage?.Object.SetActive(false);
        StartSequence(EnableDailyRewardRemainingTimeText(), nameof(EnableDailyRewardRemainingTimeText));
    }

    /// <summary>
    /// The anchored position that centres <paramref name="coin"/> on <paramref name="marker"/>. The start and
    /// end marks hang from other anchors (the card's foot, the screen's corner) than the coin, so their own
    /// anchored positions would put it elsewhere.
    /// </summary>
    private static Vector2 AnchoredOver(UIRect coin, UIRect marker)
    {
        if (coin.Object.Parent is not { } parent) return marker.AnchoredPosition;
        UiLayout.TryCompute(parent, out var frame, out _);
        return coin.AnchoredPosition + frame.ScreenToLocal(marker.ScreenCenter) - frame.ScreenToLocal(coin.ScreenCenter);
    }

    /// <summary>How long the doubling offer stays up after the day's coins land (real seconds).</summary>
    public const float DoubleOfferSeconds = 15f;

    public IEnumerator Close2x()
    {
        yield return Wait.RealSeconds(DoubleOfferSeconds);
        coins2x?.SetActive(false);
    }

    public IEnumerator EnableDailyRewardRemainingTimeText()
    {
        yield return Wait.Frame;
        nextRewardTime?.SetActive(true);
    }

    public IEnumerator ShowRemainingTime()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            MeasureTravel();
            if (travelTime.TotalSeconds >= _iDayDurationInSeconds)
            {
                GetYourGift((int)Days);
                yield break; // Rewared stopped this pass's handle
            }
            var remaining = TimeSpan.FromSeconds(_iDayDurationInSeconds - travelTime.TotalSeconds);
            string text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
            if (remainingTimetxt != null) remainingTimetxt.Text = text;
            if (remaingTimeTextInPopup != null) remaingTimeTextInPopup.Text = text;
        }
    }

    public void ButtonsSetting()
    {
        foreach (var p in _dailyPanels)
        {
            if (p.Children.Count > 2) p.Children[2].SetActive(false);
            if (p.Children.Count > 4) p.Children[4].SetActive(false);
        }
        if (_dailyPanels.Count > 0 && _dailyPanels[0].Children.Count > 2)
            _dailyPanels[0].Children[2].SetActive(!this.Profile.Contains(_str_PreviousAvailedTime));
    }

    /// <summary>The doubling offer: the reward dispatcher pays "DailyRewardCoins" once the advertisement is watched.</summary>
    public void Watch2x()
    {
        var d = RewardedAdsManager.Instance;
        if (d != null && !d.Object.IsDestroyed) { d.CallReward("DailyRewardCoins"); return; }
        RewardedAdsManager.RewardName = "DailyRewardCoins";
        Log.Warning("Daily reward: no reward dispatcher for the doubled reward");
    }

    public void Claim2XrewaredSucces() => StartSequence(WaitForSecondsAndExecute(0.5f, CloseRewaredPopup), nameof(WaitForSecondsAndExecute));

    public void CloseRewaredPopup()
    {
        Engine.Clock.TimeScale = 1f;
        StartSequence(WaitForSecondsAndExecute(0.45f, () => _rewarededPanel?.SetActive(false)), nameof(WaitForSecondsAndExecute));
    }

    public IEnumerator WaitForSecondsAndExecute(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    private SceneObject? PanelAt(int day) => day >= 1 && day <= _dailyPanels.Count ? _dailyPanels[day - 1] : null;

    private static void LockPanel(SceneObject p)
    {
        if (p.GetComponent<Button>() is { } b) b.Interactable = false;
        if (p.Children.Count > 0) p.Children[0].SetActive(false);
    }
}

/// <summary>Counts down, in real seconds from when its object is shown, how long a timed offer stays up.</summary>
public sealed class OfferCountdown : Component
{
    public Label? Label;
    public float Seconds = 15f;
    private double _shownAt;

    private bool _running;

    /// <summary>Blank until the offer's clock starts.</summary>
    protected override void OnEnable()
    {
        _running = false;
        if (Label != null) Label.Text = "";
    }

    /// <summary>Starts the count from the full <see cref="Seconds"/>.</summary>
    public void Begin()
    {
        _shownAt = Time.RealTime;
        _running = true;
        Show();
    }

    protected override void Update() { if (_running) Show(); }

    /// <summary>Whole seconds left, rounded up, never below zero.</summary>
    public int SecondsLeft => _running ? (int)Math.Ceiling(Math.Max(0, Seconds - (Time.RealTime - _shownAt))) : (int)Math.Ceiling(Seconds);

    private void Show()
    {
        if (Label != null) Label.Text = "OFFER ENDS IN " + SecondsLeft.ToString(CultureInfo.InvariantCulture) + " S";
    }
}
