/*
 * Draws two weeks of play minutes as a bar chart beside up to three favourite games, in a panel
 * that a behaviour shows and hides. PlayTimePage.Build makes the scene objects and stores them in
 * the handler's public fields and lists; it has to run before the handler's OnStart, which hooks
 * up the close button and hides the page. Each Show then reads a new PlayTimeReport, and Fill
 * writes it into those same objects, matching bars, labels and rows to the report by index. Both
 * types use the same chart constants, so the heights set in Fill fit the frame laid out in Build.
 */
using System.Globalization;
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The grown-ups' play-time page, opened from the settings panel: minutes played on each of the last two weeks as
/// bars (today's in pink), the two weeks' total, and the games chosen most. Read from the play records each time it
/// opens; it sends nothing and leads nowhere.
/// </summary>
public sealed class PlayTimeHandler : Behaviour
{
    public SceneObject? page;
    public SceneObject? closeButton;
    public SceneObject? totalText;
    public SceneObject? scaleText;
    public SceneObject? emptyText;
    /// <summary>
    /// Bars and day labels run in step: index i in both is the report's FirstDay plus i days, so
    /// the order Build adds them in must stay oldest first.
    /// </summary>
    public List<SceneObject> bars = new();
    public List<SceneObject> dayLabels = new();
    public List<SceneObject> favourites = new();

    public static PlayTimeHandler? Instance => SingletonRegistry.Current?.Get<PlayTimeHandler>();
    /// <summary>
    /// Null until the first Show; each Show replaces it, and Hide leaves the last one in place.
    /// </summary>
    public PlayTimeReport? Report { get; private set; }
    /// <summary>For tests and walks: the day the page counts back from (the clock's today otherwise).</summary>
    public DateTime? Today { get; set; }

    protected override void OnCreated() => SingletonRegistry.Of(World).Set(this);
    protected override void OnDestroyed() => SingletonRegistry.Of(World).ClearIf(this);

    /// <summary>
    /// Without a page there is nothing to prepare or hide, so the rest is skipped.
    /// </summary>
    protected override void OnStart()
    {
        PanelView.AddClick(closeButton, Hide);
        if (page == null) return;
        CommonCanvasHandler.Instance?.InitPanel(page);
        page.SetActive(false);
    }

    public void Show()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        // Read and filled in before the page is made visible, so it never opens with the previous
        // visit's figures. A null Today lets the report use the current time.
        Report = PlayTimeReport.Read(World, Today);
        Fill(Report);
        if (page != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Show, page);
    }

    public void Hide()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        if (page != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Hide, page);
    }

    /// <summary>The top of the chart in minutes: at least ten, rounded up to ten.</summary>
    public static int Scale(IEnumerable<double> minutes) => Math.Max(10, (int)Math.Ceiling(minutes.DefaultIfEmpty(0).Max() / 10) * 10);

    void Fill(PlayTimeReport report)
    {
        // A longest day of 23.5 minutes gives a scale of 30, and an empty fortnight gives 10, so
        // the division below never meets zero and no bar rises above the guide line.
        int scale = Scale(report.MinutesPerDay);
        for (int i = 0; i < bars.Count && i < report.MinutesPerDay.Length; i++)
        {
            // With a scale of 30, a day of 12 minutes becomes 12 / 30 * 300 = 120 units high.
            float h = (float)(report.MinutesPerDay[i] / scale) * PlayTimePage.ChartHeight;
            var rt = bars[i].GetComponent<RectTransform>()!;
            rt.SizeDelta = rt.SizeDelta with { Y = h };
            // Under a sliver the rounded ends would overlap: no bar at all reads better than a blot.
            bars[i].SetActive(h >= PlayTimePage.SliceBorder * 2);
        }
        // Only the day of the month is shown, so the numbers restart at a month's end: if today is
        // 10 May the labels run 27 to 30, then 1 to 10.
        for (int i = 0; i < dayLabels.Count; i++)
            PanelView.SetText(dayLabels[i], report.FirstDay.AddDays(i).Day.ToString(CultureInfo.InvariantCulture));
        // The sum is rounded once, not day by day: three days of 0.4 minutes give 1, where
        // rounding each first would give 0.
        int total = (int)Math.Round(report.MinutesPerDay.Sum());
        if (totalText != null) LocalizedText.On(totalText, "playtime_total", "Two weeks: {0} min", total.ToString(CultureInfo.InvariantCulture));
        if (scaleText != null) LocalizedText.On(scaleText, "playtime_scale", "{0} min", scale.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < favourites.Count; i++)
        {
            // The report may hold fewer games than there are rows; the spare rows are hidden,
            // which also clears a row left over from an earlier Show.
            bool has = i < report.Favourite.Count;
            favourites[i].SetActive(has);
            if (has) PanelView.SetText(favourites[i], PlayTimeReport.Readable(report.Favourite[i].Name));
        }
        emptyText?.SetActive(report.Favourite.Count == 0);
    }
}

/// <summary>Builds the play-time page on the overlay canvas, in the grown-ups' panels' style.</summary>
public static class PlayTimePage
{
    /// <summary>
    /// The pitch of 44 leaves 14 units between bars 30 wide. Two slice borders take 26, which must
    /// stay within the bar's width.
    /// </summary>
    public const float ChartHeight = 300, BarWidth = 30, BarPitch = 44, SliceBorder = 13;
    static readonly Color Outline = Color.FromHex("#3B2348");

    /// <summary>
    /// Appends to the handler's lists without clearing them, so call it once for each handler.
    /// </summary>
    public static void Build(SceneObject canvas, PlayTimeHandler? handler, Func<string, Sprite?> art)
    {
        if (handler == null) return;
        var (panel, frame) = GrownUpsPanelBuilder.Panel(canvas, "PlayTimePage", art("grownups_panel"), new Vector2(1040, 660));
        GrownUpsPanelBuilder.Text(frame, "Title", "playtime_title", "Play time", 54, "Comfortaa-Bold", new Vector2(700, 76), new Vector2(0, 226));
        handler.closeButton = GrownUpsPanelBuilder.IconButton(frame, "CloseButton", art("button_close"), 104, new Vector2(452, 262));

        // The chart: fourteen days on the left, the favourites on the right.
        float left = -460, bottom = -190;
        // Centre positions are worked out from the left and bottom edges: the chart is 14 * 44 =
        // 616 wide, so its centre lies at (-460 + 308, -190 + 150) = (-152, -40).
        var chart = GrownUpsPanelBuilder.Centre(frame, "Chart", new Vector2(BarPitch * PlayTimeReport.Days, ChartHeight), new Vector2(left + BarPitch * PlayTimeReport.Days / 2, bottom + ChartHeight / 2));
        var floor = GrownUpsPanelBuilder.Centre(frame, "Floor", new Vector2(BarPitch * PlayTimeReport.Days + 16, 8), new Vector2(left + BarPitch * PlayTimeReport.Days / 2, bottom - 4));
        floor.AddComponent<Image>(i => { i.Color = Outline; i.RaycastTarget = false; });
        // Lies at the height of a full bar, so it marks the scale value that Fill writes into the
        // text just above it.
        var guide = GrownUpsPanelBuilder.Centre(frame, "Guide", new Vector2(BarPitch * PlayTimeReport.Days + 16, 4), new Vector2(left + BarPitch * PlayTimeReport.Days / 2, bottom + ChartHeight));
        guide.AddComponent<Image>(i => { i.Color = new Color(Outline.R, Outline.G, Outline.B, 0.25f); i.RaycastTarget = false; });
        handler.scaleText = GrownUpsPanelBuilder.Text(frame, "Scale", "", "", 32, "Andika-Bold", new Vector2(160, 44), new Vector2(left + 70, bottom + ChartHeight + 30)).SceneObject;
        for (int i = 0; i < PlayTimeReport.Days; i++)
        {
            bool today = i == PlayTimeReport.Days - 1;
            // Measured from the chart's centre: the first bar is at -308 + 22 = -286. The day
            // labels hang on the frame instead and count from its left value, -460 + 22 = -438,
            // which is the same spot.
            float x = -BarPitch * PlayTimeReport.Days / 2 + BarPitch * (i + 0.5f);
            var bar = chart.World.CreateObject("Bar " + (i + 1), chart).AddComponent<RectTransform>()
                .Place(new Vector2(0.5f, 0f), new Vector2(BarWidth, 0), new Vector2(x, 0), new Vector2(0.5f, 0f)).SceneObject;
            bar.AddComponent<Image>(im =>
            {
                im.Sprite = art(today ? "chart_bar_today" : "chart_bar");
                im.Type = ImageType.Sliced;
                im.SliceBorder = new Vector4(SliceBorder);
                im.RaycastTarget = false;
            });
            handler.bars.Add(bar);
            handler.dayLabels.Add(GrownUpsPanelBuilder.Text(frame, "Day " + (i + 1), "", "", 32, "Andika-Bold",
                new Vector2(BarPitch, 40), new Vector2(left + BarPitch * (i + 0.5f), bottom - 34)).SceneObject);
        }
        handler.totalText = GrownUpsPanelBuilder.Text(frame, "Total", "", "", 36, "Andika-Bold", new Vector2(600, 50), new Vector2(left + BarPitch * PlayTimeReport.Days / 2, 160)).SceneObject;

        float fx = 330;
        GrownUpsPanelBuilder.Text(frame, "FavouritesTitle", "playtime_favourites", "Favourites", 40, "Comfortaa-Bold", new Vector2(320, 60), new Vector2(fx, 160));
        for (int i = 0; i < PlayTimeReport.Favourites; i++)
        {
            // Rows step down by 92 from 80. The handler keeps the whole row, so star and name are
            // switched together.
            var row = GrownUpsPanelBuilder.Centre(frame, "Favourite " + (i + 1), new Vector2(340, 72), new Vector2(fx, 80 - i * 92));
            var star = GrownUpsPanelBuilder.Centre(row, "Star", new Vector2(64), new Vector2(-124, 0));
            star.AddComponent<Image>(im => { im.Sprite = art("star_full"); im.PreserveAspect = true; im.RaycastTarget = false; });
            GrownUpsPanelBuilder.Text(row, "Name", "", "", 34, "Andika-Bold", new Vector2(250, 56), new Vector2(48, 0));
            handler.favourites.Add(row);
        }
        // Shares the first favourite's position, which works because Fill shows it only when there
        // are no favourites.
        handler.emptyText = GrownUpsPanelBuilder.Text(frame, "Empty", "playtime_nothing_yet", "Nothing played yet", 34, "Andika-Bold", new Vector2(320, 50), new Vector2(fx, 80)).SceneObject;
        handler.page = panel;
    }
}
