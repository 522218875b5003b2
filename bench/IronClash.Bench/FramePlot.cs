/*
 * Carries one run's frame times from the process that measured them to the one that draws them,
 * through a JSON file beside the run's output. FrameSeries.Write saves the file, and Read loads it
 * and deletes it. FramePlot.Write then stacks one panel per run into a single SVG: the frame-time
 * line with its goals, a bar of the average frame's parts, and a legend. The helpers inside its
 * loop use that panel's scale and vertical offset, so the offset must move on only after the panel
 * is finished.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace IronClash.Bench;

/// <summary>
/// One windowed run's frames for the picture: each frame's length in order, and where the average frame went.
/// The windowed child writes it beside its figures; the suite draws the runs it has into one SVG.
/// </summary>
public sealed record FrameSeries(string Key, string Title, double[] FrameMs, double? MedianGoal, double? P99Goal,
    double LogicMs, double PhysicsMs, double SubmitMs, double PresentMs, double OtherMs)
{
    public static string PathFor(string output) => output + ".frames.json";

    public void Write(string output) => File.WriteAllText(PathFor(output), JsonSerializer.Serialize(this));

    /// <summary>
    /// Gives null when the file is missing or is not valid JSON. The file is deleted either way, so
    /// a second call finds nothing and an old run is not drawn again.
    /// </summary>
    public static FrameSeries? Read(string output)
    {
        var path = PathFor(output);
        if (!File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<FrameSeries>(File.ReadAllText(path)); }
        catch (JsonException) { return null; }
        finally { File.Delete(path); }
    }
}

/// <summary>
/// The frame-time picture: for each run a line of frame time over the run with its goals drawn across, and a
/// bar of the average frame cut into logic, physics, draw submission, flush and swap (the rasteriser finishing
/// and the picture presented), and the rest. A regression shows as a line that rose or a bar that grew.
/// </summary>
public static class FramePlot
{
    /// <summary>
    /// In the same order as the array of milliseconds in Write, which is read with the same index.
    /// </summary>
    private static readonly (string Name, string Colour)[] Parts =
    {
        ("logic", "#4e79a7"), ("physics", "#f28e2b"), ("submit (3D + interface)", "#59a14f"),
        ("flush and swap (rasteriser, present)", "#e15759"), ("other", "#bab0ac"),
    };

    public static bool Write(IReadOnlyList<FrameSeries> runs, string path)
    {
        if (runs.Count == 0) return false;
        const int width = 960, chartH = 220, barH = 26, gap = 70, left = 60, right = 20;
        int plotW = width - left - right;
        // Each run takes 220 + 26 + 70 = 316 pixels, so two runs make a picture 672 high.
        int height = 40 + runs.Count * (chartH + barH + gap);
        // SVG needs a point as the decimal mark, whatever the machine's language.
        var c = CultureInfo.InvariantCulture;
        var svg = new StringBuilder();
        svg.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        svg.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        svg.Append(c, $"<text x=\"{left}\" y=\"22\" font-size=\"15\" font-weight=\"bold\">Frame time over the run, and where a frame goes</text>\n");
        int y0 = 40;
        foreach (var run in runs)
        {
            var f = run.FrameMs;
            // Scaled to the 99.5th percentile rather than the maximum, so one long hitch does not
            // flatten the line. A percentile of 20 ms asks for 23 and a goal of 33.3 ms for 43.3;
            // the larger wins and is rounded up to 45.
            double top = Math.Max(f.Length == 0 ? 1 : Percentile(f, 0.995) * 1.15, (run.P99Goal ?? run.MedianGoal ?? 0) * 1.3);
            top = Math.Ceiling(top / 5) * 5;
            double X(int i) => left + (f.Length <= 1 ? 0 : i * (double)plotW / (f.Length - 1));
            // SVG's y grows downwards, so 0 ms lies on the bottom edge; a frame above the scale is
            // drawn at the top edge.
            double Y(double ms) => y0 + chartH - Math.Min(ms, top) / top * chartH;
            double median = f.Length == 0 ? double.NaN : Percentile(f, 0.5), p99 = f.Length == 0 ? double.NaN : Percentile(f, 0.99);
            svg.Append(c, $"<text x=\"{left}\" y=\"{y0 - 6}\" font-weight=\"bold\">{Escape(run.Title)}: median {median:F2} ms, 99th percentile {p99:F2} ms, {f.Length} frames</text>\n");
            svg.Append(c, $"<rect x=\"{left}\" y=\"{y0}\" width=\"{plotW}\" height=\"{chartH}\" fill=\"none\" stroke=\"#999\"/>\n");
            // Six marks from 0 to the top; the small allowance keeps the last one when the
            // additions round upwards.
            for (double t = 0; t <= top + 1e-9; t += top / 5)
                svg.Append(c, $"<text x=\"{left - 6}\" y=\"{Y(t) + 4:F1}\" text-anchor=\"end\" fill=\"#555\">{t:F0}</text><line x1=\"{left}\" x2=\"{left + plotW}\" y1=\"{Y(t):F1}\" y2=\"{Y(t):F1}\" stroke=\"#eee\"/>\n");
            svg.Append(c, $"<text x=\"14\" y=\"{y0 + chartH / 2}\" transform=\"rotate(-90 14 {y0 + chartH / 2})\" text-anchor=\"middle\" fill=\"#555\">ms</text>\n");
            if (f.Length > 1)
            {
                svg.Append("<polyline fill=\"none\" stroke=\"#333\" stroke-width=\"1\" points=\"");
                // At most two points a pixel column: the longest frame of the column keeps its spike.
                int step = Math.Max(1, f.Length / plotW);
                // With 880 pixels of width, 2000 frames go in steps of 2 and give 1000 points.
                for (int i = 0; i < f.Length; i += step)
                {
                    double worst = 0;
                    for (int j = i; j < Math.Min(f.Length, i + step); j++) worst = Math.Max(worst, f[j]);
                    svg.Append(c, $"{X(i):F1},{Y(worst):F1} ");
                }
                svg.Append("\"/>\n");
            }
            Goal(run.MedianGoal, "median goal", "#2b8a3e");
            Goal(run.P99Goal, "99th percentile goal", "#c92a2a");
            void Goal(double? g, string label, string colour)
            {
                if (g is not { } v) return;
                svg.Append(c, $"<line x1=\"{left}\" x2=\"{left + plotW}\" y1=\"{Y(v):F1}\" y2=\"{Y(v):F1}\" stroke=\"{colour}\" stroke-dasharray=\"6 4\" stroke-width=\"1.5\"/>");
                svg.Append(c, $"<text x=\"{left + plotW - 4}\" y=\"{Y(v) - 4:F1}\" text-anchor=\"end\" fill=\"{colour}\">{label} {v:F1} ms</text>\n");
            }
            // The average frame, cut into its parts.
            int by = y0 + chartH + 18;
            double[] parts = { run.LogicMs, run.PhysicsMs, run.SubmitMs, run.PresentMs, run.OtherMs };
            // A negative part counts as zero here and in the bar, so the widths still fill the
            // plot exactly.
            double sum = parts.Sum(p => Math.Max(0, p));
            double x = left;
            for (int k = 0; k < parts.Length; k++)
            {
                // Of 16 ms in all, a part of 8 ms gets half the width, 440 pixels.
                double w = sum <= 0 ? 0 : Math.Max(0, parts[k]) / sum * plotW;
                svg.Append(c, $"<rect x=\"{x:F1}\" y=\"{by}\" width=\"{w:F1}\" height=\"{barH}\" fill=\"{Parts[k].Colour}\"><title>{Parts[k].Name}: {parts[k]:F2} ms</title></rect>");
                // A narrower piece has no room for its figure, which the legend gives anyway.
                if (w > 60) svg.Append(c, $"<text x=\"{x + 4:F1}\" y=\"{by + 17}\" fill=\"white\">{parts[k]:F2}</text>");
                x += w;
            }
            svg.Append('\n');
            double lx = left;
            for (int k = 0; k < Parts.Length; k++)
            {
                svg.Append(c, $"<rect x=\"{lx:F0}\" y=\"{by + barH + 8}\" width=\"10\" height=\"10\" fill=\"{Parts[k].Colour}\"/><text x=\"{lx + 14:F0}\" y=\"{by + barH + 17}\">{Parts[k].Name} {parts[k]:F2} ms</text>");
                // Text width is estimated at 6.2 pixels a letter: "logic" moves the next entry on
                // by 31 + 70 = 101.
                lx += 40 + Parts[k].Name.Length * 6.2 + 30;
            }
            svg.Append(c, $"<text x=\"{left + plotW}\" y=\"{by - 4}\" text-anchor=\"end\" fill=\"#555\">average frame {sum:F2} ms</text>\n");
            y0 += chartH + barH + gap;
        }
        svg.Append("</svg>\n");
        File.WriteAllText(path, svg.ToString());
        return true;
    }

    /// <summary>
    /// Takes the nearest sample without interpolating: of 101 values, 0.99 picks index 99. It sorts
    /// a copy, because the caller still draws the frames in order. The array must not be empty,
    /// which callers check first.
    /// </summary>
    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)Math.Round(p * (s.Length - 1)))];
    }

    /// <summary>
    /// The ampersand goes first, or those of the other two replacements would be escaped again.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
