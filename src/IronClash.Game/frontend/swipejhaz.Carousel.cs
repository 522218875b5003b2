#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using System.Globalization;
using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>The truck carousel: arrows, rating bars, price and offers, buying and the start button.</summary>
public partial class swipejhaz
{
    public SceneObject? rightBtn, leftBtn;
    public SceneObject? buttonPanel;
    public SceneObject? Panel;
    public int Iterations;
    public bool canMove = true;
    public SceneObject? level2Text, level6Text;
    public List<float> Engine_ = new();
    public List<float> TopSpeed = new(), Armour = new();
    public Image? Engine_Bar, TopSpeed_Bar, Armour_Bar;
    public float timeToLerp = 0.5f;
    public List<float> initialValue = new() { 0, 0, 0 }, finalValue = new() { 0, 0, 0 };
    public bool toLerp;
    public float timeStartedLerping;
    public List<string> TotalCoins = new();
    public List<SceneObject> CoinsBuyImages = new();
    public SceneObject? CoinsBuyImages_WithAds;
    public SceneObject? coins_Button;
    public SceneObject? StartLevel_button;
    public SceneObject? NewCarsUnlocked;
    /// <summary>What the sign says for a truck bought, and for one lent for a single play.</summary>
    public const string NewTruckText = "NEW TRUCK UNLOCKED!", LentTruckText = "YOURS FOR ONE PLAY!";
    public List<SceneObject> tryButtons = new();
    public SceneObject? tutorialHand;
    /// <summary>Called with the index on view after every move (the display stand turns to that truck).</summary>
    public SceneEvent OnTruckShown { get; } = new();

    /// <summary>Distance between two slots of the sliding row, in its local units.</summary>
    public const float SlotSpacing = 1000f;
    public const float SlideSeconds = 0.3f;
    public const float MoveLockSeconds = 0.5f;

    private AudioSource? _source;

    /// <summary>
    /// The reward dispatcher follows the truck on view (its 1-based counter and the advertisement count
    /// shown for that truck); it plugs in here.
    /// </summary>
    partial void CarOnViewStep(int delta);

    protected override void OnEnable()
    {
        Iterations = Panel?.Children.Count ?? 0;
        _source = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        CheckingTrial();
        currentIndex = 0;
        Menu.Hide(NewCarsUnlocked); // the row opens on the first truck: no sign of an earlier visit over it
    }

    private float Rating(List<float> list, int i) => i >= 0 && i < list.Count ? list[i] : 0f;
    private static SceneObject? At(List<SceneObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>The right arrow: the next truck.</summary>
    public void MoveLeft()
    {
        if (canMove)
        {
            CarOnViewStep(+1);
            if (_source != null && !_source.IsPlaying) { _source.Play(); Log.Debug("Play"); }
            if (currentIndex < Iterations - 1)
            {
                CheckingTrial();
                Slide(-SlotSpacing);
                currentIndex++;
                Menu.Hide(At(tryButtons, currentIndex));
                Show_Statistics(currentIndex, currentIndex - 1);
            }
        }
        UpdateArrows();
    }

    /// <summary>The left arrow: the previous truck.</summary>
    public void MoveRight()
    {
        if (canMove)
        {
            CarOnViewStep(-1);
            if (_source != null && !_source.IsPlaying) Log.Debug("Play");
            if (currentIndex > 0)
            {
                CheckingTrial();
                Menu.Hide(level2Text);
                Menu.Hide(level6Text);
                Slide(+SlotSpacing);
                currentIndex--;
                Show_Statistics(currentIndex, currentIndex + 1);
            }
        }
        UpdateArrows();
    }

    private void Slide(float dx)
    {
        canMove = false;
        if (buttonPanel != null)
        {
            var from = buttonPanel.Transform.LocalPosition;
            var tween = buttonPanel.AddComponent<PositionTween>(t =>
            {
                t.PlayOnEnable = false;
                t.From = from;
                t.To = from + new Vector3(dx, 0, 0);
                t.Duration = SlideSeconds;
                t.SteeperCurves = false;
            });
            tween.PlayForward();
        }
        _source?.Play();
        StartSequence(ChangePos(), "ChangePos");
    }

    private IEnumerator ChangePos()
    {
        yield return Wait.Seconds(MoveLockSeconds);
        var t = buttonPanel?.GetComponent<PositionTween>();
        if (t != null) Destroy(t);
        canMove = true;
    }

    private void UpdateArrows()
    {
        if (currentIndex > 6)
        {
            Menu.Hide(rightBtn);
            Menu.Show(leftBtn);
            return;
        }
        Menu.Show(leftBtn, currentIndex > 0);
        Menu.Show(rightBtn);
    }

    public void Show_Statistics(int current, int previous)
    {
        var p = this.Profile;
        initialValue = new List<float> { Rating(Engine_, previous), Rating(TopSpeed, previous), Rating(Armour, previous) };
        Menu.Hide(At(tryButtons, previous));
        Menu.Hide(tutorialHand);
        Menu.Hide(NewCarsUnlocked); // it greets the truck just bought or lent, not the next one on view
        finalValue = new List<float> { Rating(Engine_, current), Rating(TopSpeed, current), Rating(Armour, current) };
        Menu.Show(At(tryButtons, current), p.ReadInt(ProfileKeys.CarsPlayed(current), 0) != 1);
        timeStartedLerping = (float)Time.Time;
        toLerp = true;
        bool owned = p.ReadInt(ProfileKeys.Cars(current), 0) != 0;
        for (int j = 0; j < CoinsBuyImages.Count; j++)
        {
            if (j == current && j != 0 && !owned) Menu.Show(CoinsBuyImages[j]);
            else if (j == current && owned) { }
            else Menu.Hide(CoinsBuyImages[j]);
        }
        if (current == 0 || owned)
        {
            Menu.Hide(CoinsBuyImages_WithAds);
            Menu.Hide(coins_Button);
            Menu.Show(StartLevel_button);
            if (current != 0) Menu.Hide(At(tryButtons, current));
        }
        else
        {
            Menu.Show(CoinsBuyImages_WithAds);
            Menu.Show(coins_Button);
            Menu.Hide(StartLevel_button);
            var label = coins_Button != null && coins_Button.Children.Count > 0 ? coins_Button.Children[0].GetComponentInChildren<Label>(true) : null;
            if (label != null && current < TotalCoins.Count) label.Text = TotalCoins[current];
        }
        OnTruckShown.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (!toLerp) return;
        float t = timeToLerp > 0f ? ((float)Time.Time - timeStartedLerping) / timeToLerp : 1f;
        float c = Math.Clamp(t, 0f, 1f);
        SetBar(Engine_Bar, 0, c);
        SetBar(TopSpeed_Bar, 1, c);
        SetBar(Armour_Bar, 2, c);
        if (t >= 1f) toLerp = false;
    }

    private void SetBar(Image? bar, int k, float t)
    {
        if (bar != null) bar.FillAmount = initialValue[k] + (finalValue[k] - initialValue[k]) * t;
    }

    /// <summary>The trial rules for the truck on view: a lent truck may start, a lent truck once driven locks again.</summary>
    public void CheckingTrial()
    {
        var p = this.Profile;
        int i = currentIndex;
        bool lent = p.ReadInt(ProfileKeys.CarsTrial(i), 0) == 1;
        if (!lent) return;
        if (p.ReadInt(ProfileKeys.CarsPlayed(i), 0) == 0)
        {
            Menu.Hide(At(tryButtons, i));
            Menu.Hide(At(CoinsBuyImages, i));
            Menu.Hide(coins_Button);
            ShowNewCarSign(lent: true);
            Menu.Show(StartLevel_button);
        }
        else
        {
            Menu.Hide(At(tryButtons, i));
            p.WriteInt(ProfileKeys.Cars(i), 0);
        }
    }

    /// <summary>Says why a purchase did nothing; hides itself after a few seconds or on its OK button.</summary>
    public SceneObject? NotEnoughCoinsNotice;
    /// <summary>The notice's detail line: the coins missing and where coins come from.</summary>
    public Label? NotEnoughCoinsText;
    public const float NotEnoughCoinsSeconds = 4f;

    /// <summary>The notice's detail for <paramref name="missing"/> coins short.</summary>
    public static string NotEnoughCoinsDetail(int missing) =>
        "You need " + Math.Max(1, missing).ToString(CultureInfo.InvariantCulture) + " more coins.\n"
        + "Win arena levels, claim the daily reward\nor watch a video on the main menu for FREE +500.";

    private void ShowNotEnoughCoins(int missing)
    {
        Log.Info("swipejhaz: not enough coins for truck " + currentIndex + ", " + missing + " short");
        if (NotEnoughCoinsNotice == null) return;
        if (NotEnoughCoinsText != null) NotEnoughCoinsText.Text = NotEnoughCoinsDetail(missing);
        NotEnoughCoinsNotice.SetActive(true);
        StopSequence("HideNotEnoughCoins");
        StartSequence(HideNotEnoughCoins(), "HideNotEnoughCoins");
    }

    private IEnumerator HideNotEnoughCoins()
    {
        yield return Wait.RealSeconds(NotEnoughCoinsSeconds);
        CloseNotEnoughCoins();
    }

    /// <summary>The notice's OK button.</summary>
    public void CloseNotEnoughCoins() => NotEnoughCoinsNotice?.SetActive(false);

    public void BuyCars()
    {
        if (currentIndex >= TotalCoins.Count || !int.TryParse(TotalCoins[currentIndex], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
        {
            Log.Warning($"swipejhaz: no price for truck {currentIndex}");
            return;
        }
        var p = this.Profile;
        if (!p.Purchase(price, () => Own(p, currentIndex)))
        {
            ShowNotEnoughCoins(price - p.CoinBalance());
            return;
        }
        MMController.MMC?.UpdateCoins();
        Unlocked();
        foreach (var o in CoinsBuyImages) Menu.Hide(o);
    }

    public void BuyCarsWithAds()
    {
        Own(this.Profile, currentIndex);
        Unlocked();
        Menu.Hide(CoinsBuyImages_WithAds);
        foreach (var o in CoinsBuyImages) Menu.Hide(o);
    }

    /// <summary>
    /// A bought truck stays bought: its loan flag goes with the purchase, or the trial check would lock a truck
    /// that was lent and driven before it was paid for. The flag goes first, so the truck never reads as owned
    /// and lent at once.
    /// </summary>
    private static void Own(ProfileStore p, int i)
    {
        if (p.ReadInt(ProfileKeys.CarsTrial(i), 0) != 0) p.WriteInt(ProfileKeys.CarsTrial(i), 0);
        p.WriteInt(ProfileKeys.Cars(i), 1);
    }

    private void Unlocked()
    {
        Menu.Hide(coins_Button);
        ShowNewCarSign(lent: false);
        StartSequence(newcar(), "newcar");
        Menu.Show(StartLevel_button);
    }

    /// <summary>Shows the new-truck sign, saying whether the truck is the player's or only lent for one play.</summary>
    public void ShowNewCarSign(bool lent)
    {
        if (NewCarsUnlocked == null) return;
        if (NewCarsUnlocked.GetComponentInChildren<Label>(true) is { } text) text.Text = lent ? LentTruckText : NewTruckText;
        NewCarsUnlocked.SetActive(true);
    }

    private IEnumerator newcar()
    {
        yield return Wait.Seconds(1f);
        Menu.Hide(NewCarsUnlocked);
    }

    public void StartLevel()
    {
        Menu.HideBanner(this);
        GameManagerScript.CurrentCar_active = currentIndex;
        var mm = MMController.MMC;
        if (mm == null) { Log.Warning("swipejhaz: no main-menu controller to start the level"); return; }
        mm.TransportMissionActive();
    }

    /// <summary>A try button: one play of truck <paramref name="i"/> for one rewarded advertisement.</summary>
    public void TryTruck(int i)
    {
        var d = Dispatcher();
        if (d == null) return;
        d.SelectUnlockedCarToPlayOnce(i);
        d.CallReward("CarsReward");
    }

    /// <summary>The advertisement offer: one more advertisement toward owning the truck on view.</summary>
    public void WatchAdForTruck() => Dispatcher()?.CallReward("carBuy");

    private RewardedAdsManager? Dispatcher()
    {
        var d = RewardedAdsManager.Instance;
        if (d != null && !d.Object.IsDestroyed) return d;
        Log.Warning("swipejhaz: no reward dispatcher in this scene; no advertisement is asked for");
        return null;
    }
}

/// <summary>The display camera of the truck selection.</summary>
public sealed class CamRotDisplay : Component
{
    public SceneObject? cam;
    public SceneObject? CarSelectPanel;
    public SceneObject? player;

    protected override void OnEnable() => CamPos();

    public void CamPos()
    {
        if (CarSelectPanel == null || !CarSelectPanel.ActiveInHierarchy) return;
        Menu.Hide(player);
        Menu.Show(cam);
        if (cam != null)
        {
            var q = Transform.Rotation; // the roll is the raw z of this object's rotation, read as degrees
            cam.Transform.LocalEulerAngles = new Vector3(8.85f, 10.96f, q.Z);
        }
    }

    public void CamReset() => StartSequence(delay(), "delay");

    private IEnumerator delay()
    {
        yield return Wait.Seconds(0.9f);
        Menu.Show(player);
        Menu.Hide(cam);
        if (cam != null) cam.Transform.LocalEulerAngles = new Vector3(8.85f, 25f, 0f);
    }
}
