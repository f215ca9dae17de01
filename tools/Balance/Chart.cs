/*
 * Draws a BalanceReport as one PNG of stacked charts that share a horizontal axis of layout
 * numbers. Save registers the font, lets DrawCrowd, DrawMargins and, for a report by skill,
 * DrawClearRates each fill one plot, then gives all of them the same ticks, limits and padding
 * before writing the file. The drawing methods set only their own vertical range, titles and
 * legend. The ownFont field carries the outcome of the font check from Save to DrawCrowd, so Save
 * has to set it before any drawing.
 */
using System.Globalization;
using ScottPlot;
using Color = ScottPlot.Color;
using Resources = TressRun.Platform.Resources;

namespace TressRun.Balance;

/// <summary>
/// balance.png, readable without the table: on top the final crowd of every layout (median bar,
/// min-max whisker) coloured by its flag, with the clears out of the runs written above; below,
/// the crowd at each rival as a multiple of her strength (below 1 loses, 2 and more at every rival
/// of a level is too easy). Played by skill, a chart of the clear rate by layout, a line a skill,
/// stands above them (the lower two show the best player's figures), so the run of easy levels, the
/// hard ones and the relief after them show at a glance.
/// </summary>
public static class Chart
{
    /// <summary>
    /// The name the font file is registered under; text finds the face only by this same name.
    /// </summary>
    const string FontName = "TressRun Balance Sans";

    static readonly Color FairColor = Color.FromHex("#4caf50");
    static readonly Color HardColor = Color.FromHex("#e53935");
    static readonly Color EasyColor = Color.FromHex("#fb8c00");
    static readonly Color NoRivalColor = Color.FromHex("#9e9e9e");
    /// <summary>
    /// Indexed by the rival's place in the level; from the third rival on, the last colour is used
    /// again.
    /// </summary>
    static readonly Color[] RivalColors = [Color.FromHex("#3949ab"), Color.FromHex("#8e24aa")];
    static readonly Color[] SkillColors = [Color.FromHex("#d81b60"), Color.FromHex("#1e88e5"), Color.FromHex("#43a047"), Color.FromHex("#f4511e"), Color.FromHex("#5e35b1")];

    /// <summary>
    /// Fair, and any flag added later without its own arm, gets the fair colour.
    /// </summary>
    public static Color ColorOf(LayoutFlag flag) => flag switch
    {
        LayoutFlag.TooHard => HardColor,
        LayoutFlag.TooEasy => EasyColor,
        LayoutFlag.NoRival => NoRivalColor,
        _ => FairColor,
    };

    public static void Save(BalanceReport report, string path)
    {
        // The game's own font, so the chart reads the same on a machine without system fonts.
        string font = Path.Combine(Resources.DefaultContentRoot, "fonts", "DejaVuSans-Bold.ttf");
        // Without the file the chart is still drawn, in the plotting library's default font.
        ownFont = File.Exists(font);
        if (ownFont)
        {
            // One face serves every weight the chart asks for.
            Fonts.AddFontFile(FontName, font, bold: false, italic: false);
            Fonts.AddFontFile(FontName, font, bold: true, italic: false);
        }

        var multiplot = new Multiplot();
        bool bySkill = report.Skills != null;
        multiplot.AddPlots(bySkill ? 3 : 2);
        // The clear rates take plot 0 when there are skills, which moves the crowd and margin
        // charts down by one.
        int at = bySkill ? 1 : 0;
        Plot crowd = multiplot.GetPlot(at), margins = multiplot.GetPlot(at + 1);
        DrawCrowd(crowd, report);
        DrawMargins(margins, report);
        var plots = new List<Plot> { crowd, margins };
        if (bySkill)
        {
            Plot clears = multiplot.GetPlot(0);
            DrawClearRates(clears, report);
            plots.Insert(0, clears);
        }

        IReadOnlyList<LayoutSummary> layouts = report.Layouts;
        double[] ticks = layouts.Select(l => (double)l.Layout).ToArray();
        string[] labels = layouts.Select(l => l.Layout.ToString(CultureInfo.InvariantCulture) + (l.Reached ? "" : "*")).ToArray();
        // Relies on the layouts standing in ascending order, as Build adds them. Layouts 3 to 7
        // give 2.3 to 7.7, so the outer bars, 0.35 wide to each side, are not cut off. An empty
        // report gets -1 to 1 instead of indexing an empty list.
        double left = layouts.Count == 0 ? -1 : layouts[0].Layout - 0.7, right = layouts.Count == 0 ? 1 : layouts[^1].Layout + 0.7;
        foreach (Plot p in plots)
        {
            p.Axes.Bottom.SetTicks(ticks, labels);
            p.Axes.SetLimitsX(left, right);
            p.XLabel("layout (* never opened by the stage rules)");
            // The same margins for both, so that a layout's bar stands above its rivals' marks.
            p.Layout.Fixed(new PixelPadding(70, 300, 60, 40));
            // Set last: it restyles what the plot already holds.
            if (ownFont)
            {
                p.Font.Set(FontName);
                p.Legend.FontName = FontName;
            }
        }
        // Grows by 34 pixels a layout so that labels do not crowd; the minimum holds up to 20
        // layouts, and 21 give 1114.
        int width = Math.Max(1100, 400 + 34 * layouts.Count);
        // Either height leaves 550 pixels for each chart.
        multiplot.SavePng(path, width, bySkill ? 1650 : 1100);
    }

    /// <summary>
    /// Call it only for a report with Skills set: Build then fills BySkill for each listed skill,
    /// which the two null-forgiving marks below count on.
    /// </summary>
    static void DrawClearRates(Plot plot, BalanceReport report)
    {
        plot.Title($"Clear rate by layout for each skill ({report.Seeds} seeds each)");
        plot.YLabel("clears (%)");
        IReadOnlyList<string> skills = report.Skills!;
        for (int k = 0; k < skills.Count; k++)
        {
            string skill = skills[k];
            double[] xs = report.Layouts.Select(l => (double)l.Layout).ToArray();
            double[] ys = report.Layouts.Select(l => l.BySkill![skill].ClearRate * 100).ToArray();
            // Colours repeat after the fifth skill, so a sixth line looks like the first and only
            // the legend tells them apart.
            var line = plot.Add.Scatter(xs, ys, SkillColors[k % SkillColors.Length]);
            line.LineWidth = 3;
            line.MarkerSize = 9;
            line.LegendText = $"skill {skill}";
        }
        // The line follows the constant in Curve but the percentage in its label is typed in, so
        // change both together; the same goes for the line below.
        var relief = plot.Add.HorizontalLine(Curve.Relief * 100, 2, FairColor, LinePattern.Dashed);
        relief.LegendText = "80 %: relief";
        var hard = plot.Add.HorizontalLine(Curve.Hard * 100, 2, HardColor, LinePattern.Dashed);
        hard.LegendText = "60 %: hard";
        // A little beyond 0 and 100, so that markers at either end are not cut by the frame.
        plot.Axes.SetLimitsY(-5, 108);
        plot.ShowLegend(Edge.Right);
    }

    static bool ownFont;

    static void DrawCrowd(Plot plot, BalanceReport report)
    {
        plot.Title($"Final crowd per layout (median bar, min-max line), clears of {report.Seeds} above");
        plot.YLabel("final crowd");
        var bars = new List<Bar>();
        // Starts at 1 so that the axis keeps a height (0 to 3.15) when no layout was cleared.
        double top = 1;
        foreach (LayoutSummary l in report.Layouts)
        {
            Color c = ColorOf(l.Flag);
            // FinalCrowd is taken from cleared runs only. A layout nobody cleared has no bar or
            // whisker, just its count of clears below.
            if (l.FinalCrowd.Count > 0)
            {
                bars.Add(new Bar { Position = l.Layout, Value = l.FinalCrowd.Median, FillColor = c, Size = 0.7 });
                ScottPlot.Plottables.LinePlot whisker = plot.Add.Line(l.Layout, l.FinalCrowd.Min, l.Layout, l.FinalCrowd.Max);
                whisker.LineColor = Colors.Black;
                whisker.LineWidth = 2;
                whisker.MarkerSize = 0;
                top = Math.Max(top, l.FinalCrowd.Max);
            }
        }
        plot.Add.Bars(bars);
        // A second pass, so that the texts are added after the bars and lie over them.
        foreach (LayoutSummary l in report.Layouts)
        {
            // The text stands on top of the whisker, or on the axis where there is none.
            double y = l.FinalCrowd.Count > 0 ? l.FinalCrowd.Max : 0;
            var text = plot.Add.Text($"{l.Clears}/{l.Runs}", l.Layout, y);
            text.LabelFontSize = 13;
            text.LabelFontColor = l.Flag == LayoutFlag.TooHard ? HardColor : Colors.Black;
            text.LabelBold = l.Flag == LayoutFlag.TooHard;
            text.LabelAlignment = Alignment.LowerCenter;
            // Pixels count downwards, so a negative offset lifts the text clear of the whisker's
            // end.
            text.OffsetY = -4;
            if (ownFont) text.LabelFontName = FontName;
        }
        // Leaves headroom for the text over the tallest whisker: a top of 40 gives an axis up to
        // 48.
        plot.Axes.SetLimitsY(0, top * 1.15 + 2);
        // Entered by hand because the bars are coloured one by one and have no series for each
        // flag. The limits in these labels are typed in and must follow HardClearRate and
        // EasyFactor.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "fair", FillColor = FairColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "too hard (clears < 80 %)", FillColor = HardColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "too easy (2x at every rival)", FillColor = EasyColor });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "no rival", FillColor = NoRivalColor });
        plot.ShowLegend(Edge.Right);
    }

    static void DrawMargins(Plot plot, BalanceReport report)
    {
        plot.Title("Crowd at each rival / her strength: median dot, min-max line");
        plot.YLabel("crowd / strength");
        // Starts above 2 so that the "too easy" line stays in view even when every crowd is small.
        double top = 2.5;
        // Max throws on an empty sequence, hence the check. With 0 the loop is skipped and only
        // the two limit lines are drawn.
        int most = report.Layouts.Count == 0 ? 0 : report.Layouts.Max(l => l.Rivals.Count);
        for (int r = 0; r < most; r++)
        {
            Color c = RivalColors[Math.Min(r, RivalColors.Length - 1)];
            // Sets the rivals of one layout side by side, centred on its tick: two rivals stand at
            // -0.15 and +0.15, three at -0.3, 0 and +0.3. The shift depends on the largest rival
            // count in the report, so a lone rival is shifted too when another layout has two.
            double offset = most == 1 ? 0 : (r - (most - 1) / 2.0) * 0.3;
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (LayoutSummary l in report.Layouts)
            {
                // Skips a rival the layout lacks or no run reached. The spread of an empty set is
                // all zeros and would show as a crowd of 0.
                if (l.Rivals.Count <= r || l.Rivals[r].Met == 0) continue;
                RivalSummary rival = l.Rivals[r];
                double x = l.Layout + offset;
                ScottPlot.Plottables.LinePlot range = plot.Add.Line(x, rival.Crowd.Min / rival.Strength, x, rival.Crowd.Max / rival.Strength);
                range.LineColor = c;
                range.LineWidth = 3;
                range.MarkerSize = 0;
                xs.Add(x);
                ys.Add(rival.Crowd.Median / rival.Strength);
                top = Math.Max(top, rival.Crowd.Max / rival.Strength);
            }
            // One call for each rival place, not for each layout, so that the legend gets a single
            // entry for each.
            var medians = plot.Add.Markers(xs.ToArray(), ys.ToArray(), MarkerShape.FilledCircle, 9, c);
            medians.LegendText = $"{(r == 0 ? "first" : r == 1 ? "second" : $"rival {r + 1}:")} rival";
        }
        var lose = plot.Add.HorizontalLine(1, 2, HardColor, LinePattern.Dashed);
        lose.LegendText = "1x: a smaller crowd loses";
        // Uses the same constant as FlagOf, so the line moves with the rule that colours the bars.
        var easy = plot.Add.HorizontalLine(BalanceReport.EasyFactor, 2, EasyColor, LinePattern.Dashed);
        easy.LegendText = "2x: too easy if at every rival";
        plot.Axes.SetLimitsY(0, top * 1.1);
        plot.ShowLegend(Edge.Right);
    }
}
