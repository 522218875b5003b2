using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// How sharp the 3D picture is drawn: the 3D pass renders at this share of the window's width and height and
/// is stretched to fill it, while the interface is drawn over it at the window's own size, so text stays crisp.
/// The player picks a percentage or Automatic; Automatic is full size on a graphics card, and on software
/// OpenGL the largest size the window host measured to keep the frame inside its budget on this machine.
/// </summary>
public sealed class RenderScale
{
    public const int Automatic = 0;
    public const int Smallest = 50;
    public const int Full = 100;

    /// <summary>What a settings panel offers, in order: Automatic, then from the sharpest down.</summary>
    public static readonly IReadOnlyList<int> Choices = new[] { Automatic, 100, 90, 80, 70, 60, 50 };

    private int _chosen = Automatic;

    /// <summary>The player's choice: <see cref="Automatic"/> or a percentage (kept between 50 and 100).</summary>
    public int Chosen
    {
        get => _chosen;
        set => _chosen = value == Automatic ? Automatic : Math.Clamp(value, Smallest, Full);
    }

    /// <summary>The size Automatic measured on this machine (percent), once measured; null before.</summary>
    public int? Measured { get; private set; }

    /// <summary>True once the window is open on a software rasteriser (set by the window host).</summary>
    public bool SoftwareGl { get; internal set; }

    /// <summary>Told the measured size when Automatic has measured it (the profile keeps it).</summary>
    public Action<int>? MeasuredChanged { get; set; }

    /// <summary>The percentage the 3D pass is drawn at now.</summary>
    public int Effective => _chosen != Automatic ? _chosen : SoftwareGl ? Measured ?? Full : Full;

    /// <summary>True while Automatic still has to measure (software GL, nothing measured yet).</summary>
    public bool NeedsMeasuring => _chosen == Automatic && SoftwareGl && Measured == null;

    /// <summary>A size measured earlier (from the profile), or just now; values out of range are ignored.</summary>
    public void SetMeasured(int percent, bool announce)
    {
        if (percent < Smallest || percent > Full) return;
        Measured = percent;
        if (announce) MeasuredChanged?.Invoke(percent);
    }

    /// <summary>"Automatic (70%)", "Automatic", "80%": for a settings panel's label.</summary>
    public string Label(int choice) => choice == Automatic
        ? SoftwareGl && Measured is { } m ? $"Automatic ({m}%)" : "Automatic"
        : $"{choice}%";

    public static RenderScale Of(Engine engine)
    {
        var s = engine.GetService<RenderScale>();
        if (s != null) return s;
        s = new RenderScale();
        engine.AddService(s);
        return s;
    }

    /// <summary>
    /// The largest choice whose frame, by a cost of <paramref name="fixedMs"/> plus <paramref name="perFullScreenMs"/>
    /// times the share of the pixels drawn, fits <paramref name="budgetMs"/>; the smallest if none does.
    /// </summary>
    public static int Fit(double fixedMs, double perFullScreenMs, double budgetMs)
    {
        for (int p = Full; p > Smallest; p -= 10)
        {
            double s = p / 100.0;
            if (fixedMs + Math.Max(0, perFullScreenMs) * s * s <= budgetMs) return p;
        }
        return Smallest;
    }
}
