/*
 * Shows a ZoneJudge's work on screen by polling it each frame. Attach needs the judge to exist
 * already: it prepares the race strings, then builds the card and the table in whichever panels
 * are present. OnUpdate moves the card between zone ahead, zone being driven and pass just ended,
 * whose result it holds for a few seconds. OnLateUpdate fills the visible table once, and again
 * after another pass has ended, from the JudgedRun if there is one and otherwise from the judge's
 * best passes.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Judging;

/// <summary>
/// The judges on the HUD: a card at the right naming the zone ahead or the one being driven, its clipping points
/// as they are hit, the running zone score, and the stars at its exit; on the results card, a table of every
/// zone's best pass. It reads the judging and writes only its own texts (each only when it changes).
/// </summary>
public sealed class ZoneHud : Component
{
    private const float StarsShownFor = 3.5f;
    private static readonly Color Gold = Color.FromBytes(255, 204, 64);
    private static readonly Color ClipLit = Color.FromBytes(255, 150, 40);

    private DriftJudge? _judge;
    private Text? _caption, _name, _clips, _score, _stars, _attempt, _factor;
    // Every text the card can show during a race, made when it is built: the race's frames allocate nothing.
    private string[][] _clipTexts = [];
    private string[] _attemptTexts = [];
    /// <summary>
    /// Shared by all cards and built once, so the decimal sign is that of the culture current at
    /// first use. The index is the factor in hundredths: 201 entries cover 0 to 2.00, and entry 125
    /// reads "x1.25".
    /// </summary>
    private static readonly Lazy<string[]> FactorTexts = new(() =>
    {
        var texts = new string[201];
        for (int i = 0; i < texts.Length; i++) texts[i] = "x" + (i / 100f).ToString("0.00", CultureInfo.CurrentCulture);
        return texts;
    });
    private Text? _tableTitle;
    private SceneObject? _table;
    private JudgedRun? _run;
    private int _shownAttempt = -1;
    private Text[] _rowNames = [], _rowStars = [], _rowScores = [];
    private Text? _total;
    private float _starsLeft;
    private int _seenEnded;
    /// <summary>
    /// -2 is neither a zone index nor the judge's -1 for no zone, so the first frame always fills
    /// the card. Likewise -1 cannot equal a score or a mask, which are zero or more.
    /// </summary>
    private int _shownZone = -2, _shownScore = -1, _shownClipMask = -1;
    private bool _tableFilled;

    /// <summary>Builds the zone card and the results table into <paramref name="hud"/> for <paramref name="judge"/>.</summary>
    public static ZoneHud Attach(VX_UICanvasManager hud, DriftJudge judge)
    {
        var zoneHud = hud.SceneObject.AddComponent<ZoneHud>();
        zoneHud._judge = judge;
        // Null when the judge's object has no JudgedRun; the attempt label then stays empty and
        // the table lists the best pass of each zone.
        zoneHud._run = judge.GetComponent<JudgedRun>();
        zoneHud.MakeTexts(judge.Judge!.Set);
        if (hud.gamePlayPanel != null) zoneHud.BuildCard(hud.gamePlayPanel.Transform);
        if (hud.gameOverPanel != null) zoneHud.BuildTable(hud.gameOverPanel.Transform, judge.Judge!.Set);
        return zoneHud;
    }

    private void MakeTexts(DriftZoneSet set)
    {
        _clipTexts = new string[set.zones.Count][];
        for (int z = 0; z < set.zones.Count; z++)
        {
            int clips = set.zones[z].clips.Count;
            // Each set of hit clipping points, by bit mask.
            _clipTexts[z] = new string[1 << clips];
            // A zone with 3 clipping points gets 1 << 3 = 8 strings, for masks 0 to 7. The number
            // doubles with each further point.
            for (int mask = 0; mask < _clipTexts[z].Length; mask++) _clipTexts[z][mask] = ClipsText(clips, mask);
        }
        _attemptTexts = new string[JudgedRun.Attempts];
        for (int a = 0; a < _attemptTexts.Length; a++) _attemptTexts[a] = $"RUN {a + 1}/{JudgedRun.Attempts}";
        // Reading Value builds the lazy table now instead of in the frame where the first pass
        // ends.
        _ = FactorTexts.Value;
        HudFormat.WarmRaceTexts();
    }

    private void BuildCard(Transform panel)
    {
        var card = HudStyle.RectAt(panel, "ZonePanel", new(1, 0.5f), new(1, 0.5f), new(-36, 130), new(440, 250));
        HudStyle.Panel(card, HudStyle.PanelBackground, 20);
        var t = card.Transform;
        _caption = HudStyle.Label(t, "Caption", "NEXT ZONE", HudStyle.CaptionSize, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(26, -12), new(390, 32));
        _name = HudStyle.Label(t, "ZoneName", "", 40, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(24, -44), new(400, 54));
        _clips = HudStyle.Label(t, "Clips", "", 30, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(26, -104), new(270, 42));
        _factor = HudStyle.Label(t, "Factor", "", 30, HudStyle.TextColor, TextAnchor.MiddleRight,
            AnchorPreset.TopRight, new(-24, -104), new(120, 42));
        _score = HudStyle.Label(t, "ZoneScore", "", 48, HudStyle.Drift, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(24, -150), new(250, 70));
        _stars = HudStyle.Label(t, "Stars", "", 46, Gold, TextAnchor.MiddleRight,
            AnchorPreset.TopRight, new(-24, -150), new(170, 70));
        _attempt = HudStyle.Label(t, "Attempt", "", HudStyle.CaptionSize, Gold, TextAnchor.MiddleRight,
            AnchorPreset.TopRight, new(-24, -12), new(200, 32));
    }

    private void BuildTable(Transform gameOver, DriftZoneSet set)
    {
        int n = set.zones.Count;
        // Each row takes 64 units, 56 of panel and 8 of gap, and the height must grow by the same
        // step: three zones give 130 + 192 = 322, with rows at -74, -138 and -202.
        var table = HudStyle.RectAt(gameOver, "ZoneTable", new(0.5f, 0.5f), new(1, 1), new(-440, 405), new(360, 130 + 64 * n));
        _table = table.SceneObject;
        HudStyle.Card(table);
        HudStyle.Accent(table.Transform, Gold);
        var t = table.Transform;
        _tableTitle = HudStyle.Label(t, "Title", "DRIFT ZONES", 34, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Top, new(0, -18), new(330, 48));
        _rowNames = new Text[n];
        _rowStars = new Text[n];
        _rowScores = new Text[n];
        for (int i = 0; i < n; i++)
        {
            float y = -74 - 64 * i;
            var row = HudStyle.RectAt(t, "Zone " + (i + 1), new(0.5f, 1), new(0.5f, 1), new(0, y), new(336, 56));
            HudStyle.Panel(row, HudStyle.RowBackground, 12, shadow: false).OutlineWidth = 0;
            _rowNames[i] = HudStyle.Label(row.Transform, "Name", set.zones[i].name, 20, HudStyle.TextColor, TextAnchor.MiddleLeft,
                AnchorPreset.Left, new(12, 0), new(150, 40));
            _rowStars[i] = HudStyle.Label(row.Transform, "Stars", Stars(0), 20, Gold, TextAnchor.MiddleCenter,
                AnchorPreset.Left, new(180, 0), new(70, 40));
            _rowScores[i] = HudStyle.Label(row.Transform, "Score", "—", 20, HudStyle.TextColor, TextAnchor.MiddleRight,
                AnchorPreset.Right, new(-12, 0), new(70, 40));
        }
        _total = HudStyle.Label(t, "Total", "", 22, Gold, TextAnchor.MiddleCenter, AnchorPreset.Bottom, new(0, 16), new(336, 40));
    }

    /// <summary>"★★☆" for <paramref name="stars"/> of three.</summary>
    public static string Stars(int stars) => stars switch
    {
        <= 0 => "\u2606\u2606\u2606",
        1 => "\u2605\u2606\u2606",
        2 => "\u2605\u2605\u2606",
        _ => "\u2605\u2605\u2605",
    };

    protected override void OnUpdate()
    {
        var judge = _judge?.Judge;
        if (judge == null || _name == null) return;
        if (_run != null && _run.Attempt != _shownAttempt)
        {
            _shownAttempt = _run.Attempt;
            // Attempt counts from 0 and indexes the texts, so it must be below JudgedRun.Attempts
            // unless the run is over, when nothing is looked up.
            _attempt!.Content = _run.Over ? "" : _attemptTexts[_run.Attempt];
        }
        // The judge's Reset leaves this count alone, so a difference means a pass has ended since
        // the last look. If several ended in between, the last one is shown.
        if (judge.PassesEnded != _seenEnded)
        {
            _seenEnded = judge.PassesEnded;
            _starsLeft = StarsShownFor;
            ShowEnded(judge);
            _tableFilled = false;
        }
        // While a result is held, nothing below runs, so a zone entered meanwhile appears only
        // when the time is up. Unscaled time keeps the hold independent of the game's time scale.
        if (_starsLeft > 0f)
        {
            _starsLeft -= Clock.UnscaledDeltaTime;
            if (_starsLeft > 0f) return;
            // Forces the block below to replace the result, even when the car is already back in
            // the zone shown before it.
            _shownZone = -2;
        }
        int zone = judge.ActiveZone;
        if (zone != _shownZone)
        {
            _shownZone = zone;
            _shownScore = -1;
            _shownClipMask = -1;
            int shown = zone >= 0 ? zone : NextZone(judge);
            _caption!.Content = zone >= 0 ? "IN ZONE" : "NEXT ZONE";
            _name.Content = judge.Set.zones[shown].name;
            _stars!.Content = "";
            _score!.Content = zone >= 0 ? "0" : "";
            _factor!.Content = "";
            _clips!.Content = _clipTexts[shown][zone >= 0 ? Mask(judge.Current(zone).ClipHit) : 0];
            _clips.Color = HudStyle.Muted;
        }
        if (zone < 0) return;
        var pass = judge.Current(zone);
        int mask = Mask(pass.ClipHit);
        if (mask != _shownClipMask)
        {
            _shownClipMask = mask;
            _clips!.Content = _clipTexts[zone][mask];
            _clips.Color = mask != 0 ? ClipLit : HudStyle.Muted;
        }
        // Rounds down to tens, so the text changes less often: 1237.8 points show as 1230. These
        // are raw race points; the judged factor, 0 to 2, is applied only when the pass ends, so
        // the final score can be lower or higher.
        int live = (int)(pass.Points / 10f) * 10;
        if (live != _shownScore)
        {
            _shownScore = live;
            _score!.Content = HudFormat.Points(live);
        }
    }

    protected override void OnLateUpdate()
    {
        var judge = _judge?.Judge;
        // Filled when the results card shows it, not in the race's frames.
        if (judge == null || _tableFilled || _rowScores.Length == 0 || _table?.ActiveInHierarchy != true) return;
        // Stays set until OnUpdate sees another pass end, so an open results card is not rewritten
        // every frame.
        _tableFilled = true;
        if (_run != null)
        {
            FillFromRun(_run);
            return;
        }
        for (int i = 0; i < _rowScores.Length; i++)
        {
            var best = judge.Best(i);
            _rowStars[i].Content = Stars(best.Stars);
            // "OFF" also needs a score of 0, because a pass that left the road keeps what it had
            // earned until then. An abandoned pass shows 0.
            _rowScores[i].Content = best.Outcome == ZoneOutcome.None ? "—"
                : best.Outcome == ZoneOutcome.OffRoad && best.Score == 0 ? "OFF"
                : best.Score.ToString(CultureInfo.CurrentCulture);
        }
        _total!.Content = $"TOTAL {judge.TotalScore.ToString(CultureInfo.CurrentCulture)}  {judge.TotalStars}\u2605";
    }

    // A judged run's table is its best attempt's.
    private void FillFromRun(JudgedRun run)
    {
        int best = run.BestAttempt;
        _tableTitle!.Content = best < 0 ? "JUDGED RUN" : $"BEST: RUN {best + 1}";
        int stars = 0;
        for (int i = 0; i < _rowScores.Length; i++)
        {
            // A negative best means there is no attempt to read and must not reach the run's
            // lookups; outcome None also keeps the Score call below from running.
            var outcome = best < 0 ? ZoneOutcome.None : run.Outcome(best, i);
            int s = best < 0 ? 0 : run.Stars(best, i);
            stars += s;
            _rowStars[i].Content = Stars(s);
            _rowScores[i].Content = outcome == ZoneOutcome.None ? "—" : run.Score(best, i).ToString(CultureInfo.CurrentCulture);
        }
        _total!.Content = $"TOTAL {run.BestTotal.ToString(CultureInfo.CurrentCulture)}  {stars}\u2605";
    }

    private void ShowEnded(ZoneJudge judge)
    {
        int z = judge.LastEndedZone;
        // The ended pass keeps its figures here until the car next enters this zone or the judge
        // is reset.
        var pass = judge.Current(z);
        _name!.Content = judge.Set.zones[z].name;
        _caption!.Content = pass.Outcome switch
        {
            ZoneOutcome.Finished => "ZONE CLEARED",
            ZoneOutcome.OffRoad => "OFF THE ROAD",
            _ => "ZONE LOST",
        };
        _score!.Content = HudFormat.Points(pass.Score);
        _stars!.Content = pass.Outcome == ZoneOutcome.Finished ? Stars(pass.Stars) : "";
        _clips!.Color = HudStyle.Muted;
        _clips.Content = _clipTexts[z][Mask(pass.ClipHit)];
        // Rounded to hundredths to index the table: 1.234 gives 123 and "x1.23". The clamp keeps
        // the index within the 201 entries, and an abandoned pass, with factor 0, shows "x0.00".
        _factor!.Content = FactorTexts.Value[Math.Clamp((int)MathF.Round(pass.Factor * 100f), 0, 200)];
    }

    private static int NextZone(ZoneJudge judge)
    {
        // The zone ahead is the one after the last driven, in the track's order.
        int last = judge.LastEndedZone;
        // Wraps from the last zone to the first: with 4 zones, last = 3 gives (3 + 1) % 4 = 0.
        // With no ended pass to go by, last is -1 and the first zone is ahead.
        return last < 0 ? 0 : (last + 1) % judge.Set.zones.Count;
    }

    /// <summary>
    /// Bit i stands for clipping point i, the order ClipsText also uses: hits on the first and
    /// third of three give 1 + 4 = 5, shown as "CLIPS ✓ • ✓".
    /// </summary>
    private static int Mask(bool[] hits)
    {
        int m = 0;
        for (int i = 0; i < hits.Length; i++) if (hits[i]) m |= 1 << i;
        return m;
    }

    private static string ClipsText(int clips, int mask)
    {
        var dots = new char[clips * 2];
        for (int i = 0; i < clips; i++)
        {
            dots[2 * i] = (mask & (1 << i)) != 0 ? '\u2713' : '\u2022';
            dots[2 * i + 1] = ' ';
        }
        return "CLIPS " + new string(dots).TrimEnd();
    }
}
