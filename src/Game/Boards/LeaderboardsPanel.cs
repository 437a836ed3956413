/*
 * Draws the leaderboards panel of the main menu and the ranking strip under the results card.
 * Mount builds the widgets once. Each time the panel is enabled, the board list is rebuilt and
 * Load draws the profile's rows at once or starts an online request. Requests for boards and
 * ghosts are kept as tasks that OnUpdate polls, so rows, status and scene changes are made from
 * the component's update rather than from a task's continuation. The strip and the panel share no
 * references: the strip leaves a board name in GameBoards.OpenRequest, and the panel takes it when
 * it is next enabled.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Replays;
using Sideways.Game.Ui;

namespace Sideways.Game.Boards;

/// <summary>
/// The main menu's LEADERBOARDS: one board at a time (◀ ▶ pick the track or level), the top ten, the lines around
/// the player's best and that best, from the verified online boards or the profile's own runs; RACE THIS GHOST on
/// any line downloads its replay and starts the course against it. Arrows move the focus, Enter presses, Esc goes back.
/// </summary>
public sealed class LeaderboardsPanel : Component
{
    public const string PanelName = "Leaderboards";
    private const int RowHeight = 42;

    private Transform? _list;
    private Text? _boardTitle;
    private Text? _status;
    private Text? _sourceLabel;
    private VX_MainMenuManager? _menu;
    /// <summary>
    /// Refilled on each enable, while _boardIndex survives, so the panel reopens on the board last
    /// viewed unless a request names another.
    /// </summary>
    private readonly List<string> _boards = new();
    private int _boardIndex;
    private bool _online;
    /// <summary>
    /// Holds only the newest board request. Stepping or switching source replaces or clears it, so
    /// a late answer for a board the player has left is never drawn.
    /// </summary>
    private Task<BoardView?>? _loading;
    /// <summary>
    /// Non-null from the click until OnUpdate takes the result, which also makes it the guard
    /// against a second fetch.
    /// </summary>
    private Task<(Replay? Ghost, string? Why)>? _fetching;
    private string? _shownStatus;

    /// <summary>Adds the panel and its "LEADERBOARDS" button to a main menu being built.</summary>
    public static void Mount(MainMenuLayout layout)
    {
        var menu = layout.Manager;
        // Starts inactive because OnEnabled and Load use the fields assigned further down. They
        // skip null widgets, so showing the panel earlier would leave its title, source label and
        // name field unfilled.
        var panel = HudStyle.Rect(layout.Canvas.Transform, PanelName, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        // The card is tall enough to reach over the menu's title: dim what is behind it, so nothing shows through.
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.62f);
        var card = GarageUi.Card(panel.Transform, "Card", AnchorPreset.Center, new Vector2(0, -30), new Vector2(1400, 900));
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        var title = HudStyle.Label(card.Transform, "Heading", "LEADERBOARDS", 40, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(48, -34), new Vector2(520, 56));
        title.RectTransform.Pivot = new Vector2(0, 1);
        var component = panel.SceneObject.AddComponent<LeaderboardsPanel>();
        component._menu = menu;

        GarageUi.Button(card.Transform, "◀", () => component.Step(-1), ButtonStyle.Secondary, "PreviousBoard", AnchorPreset.Top,
            new Vector2(-210, -58), new Vector2(70, 56));
        component._boardTitle = HudStyle.Label(card.Transform, "Board", "", 30, HudStyle.DriftHot, TextAnchor.MiddleCenter, AnchorPreset.Top,
            new Vector2(0, -58), new Vector2(330, 56));
        GarageUi.Button(card.Transform, "▶", () => component.Step(1), ButtonStyle.Secondary, "NextBoard", AnchorPreset.Top,
            new Vector2(210, -58), new Vector2(70, 56));
        var source = GarageUi.Button(card.Transform, "ONLINE", component.ToggleSource, ButtonStyle.Secondary, "SourceButton", AnchorPreset.TopRight,
            new Vector2(-48, -58), new Vector2(300, 56), 24);
        component._sourceLabel = source.SceneObject.GetComponentInChildren<Text>(true);

        var list = HudStyle.Rect(card.Transform, "List", AnchorPreset.Stretch, new Vector2(0, -10), new Vector2(-96, -250));
        var stack = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 4;
        stack.ChildForceExpandHeight = false;
        stack.ChildControlWidth = true;
        component._list = list.Transform;

        component._status = HudStyle.Label(card.Transform, "Status", "", 24, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.BottomLeft,
            new Vector2(300, 52), new Vector2(510, 50), bold: false);
        // Up to the name's caption and no further: a long line wraps and shrinks rather than running under it.
        component._status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        component._status.BestFit = true;
        HudStyle.Label(card.Transform, "NameCaption", "NAME", 22, HudStyle.Muted, TextAnchor.MiddleRight, AnchorPreset.BottomRight,
            new Vector2(-480, 52), new Vector2(90, 50));
        var name = UiFactory.CreateInputField(card.Transform, "Your name on the boards", "", "BoardNameInput");
        name.CharacterLimit = Protocol.ProtocolLimits.MaxNickname;
        name.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 46), new Vector2(420, 60));
        // The Nickname setter cleans the text before storing it. The field itself keeps what was
        // typed until the panel is next enabled and reads the stored name back.
        name.OnEndEdit.AddListener(text =>
        {
            if (GameBoards.Of(component.Context) is { } b) b.Nickname = text;
        });
        component._name = name;

        var panelObject = panel.SceneObject;
        MainMenuBuilder.CardBack(card.Transform, panelObject, menu);

        var open = UiFactory.CreateButton(layout.ExtraButtons.Transform, "LEADERBOARDS", null, ButtonStyle.Secondary, "LeaderboardsButton");
        open.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        open.OnClick.AddListener(() =>
        {
            menu.OpenMenu(null);
            panelObject.SetActive(true);
        });
        // The results card's LEADERBOARDS comes back to the menu with a board to show.
        if (GameBoards.Of(layout.Manager.Context)?.OpenRequest != null)
        {
            menu.OpenMenu(null);
            // The request is only tested here; showing the panel runs OnEnabled, which takes and
            // clears it. This has to stay after the component's fields are assigned.
            panelObject.SetActive(true);
        }
    }

    private InputField? _name;

    protected override void OnEnabled()
    {
        var boards = GameBoards.Of(Context);
        _boards.Clear();
        _boards.Add(Scenes.TrackScenes.Track1);
        _boards.Add(Scenes.TrackScenes.Track3);
        // The stored value is the highest unlocked level counted from zero, while board names
        // count from one. A value of 2 lists L1, L2 and L3; 0 still lists L1, and the clamp ends
        // the list at L99.
        int unlocked = Math.Clamp(Context.Preferences.GetInt(Levels.DriftLevelProgress.UnlockedKey, 0), 0, 98);
        for (int level = 1; level <= unlocked + 1; level++) _boards.Add($"{Levels.LevelScene.Name}-L{level.ToString(CultureInfo.InvariantCulture)}");
        // Chosen afresh on each enable, so a switch to the profile's runs lasts only until the
        // panel is next opened if a board service is configured.
        _online = boards?.Online != null;
        if (boards?.OpenRequest is { } wanted)
        {
            // Cleared as it is taken, so a later opening does not jump back to this board. A board
            // missing from the list is appended first, which means IndexOf below cannot return -1.
            boards.OpenRequest = null;
            if (!_boards.Contains(wanted)) _boards.Add(wanted);
            _boardIndex = _boards.IndexOf(wanted);
        }
        // The kept index may come from a longer list. The upper bound is never negative, since the
        // two tracks are added unconditionally.
        _boardIndex = Math.Clamp(_boardIndex, 0, _boards.Count - 1);
        // With no usable stored name, this shows the fallback, "Driver " and the first four
        // characters of the player id; reading it can create and store that id.
        _name?.SetTextWithoutNotify(boards?.Nickname ?? "");
        Load();
    }

    private void Step(int by)
    {
        // Adding the count keeps the left operand of % from going negative. With 5 boards,
        // stepping back from 0 gives (0 - 1 + 5) % 5 = 4, the last one.
        _boardIndex = (_boardIndex + by + _boards.Count) % _boards.Count;
        Load();
    }

    private void ToggleSource()
    {
        if (GameBoards.Of(Context)?.Online == null)
        {
            SetStatus("No online boards: start the game with --boards HOST:PORT.");
            return;
        }
        _online = !_online;
        Load();
    }

    private void Load()
    {
        var boards = GameBoards.Of(Context);
        var board = _boards[_boardIndex];
        if (_boardTitle != null) _boardTitle.Content = BoardRules.Title(board);
        if (_sourceLabel != null) _sourceLabel.Content = _online ? "ONLINE · VERIFIED" : "THIS PROFILE";
        // The old rows go before the request starts, so they do not stand under the new title
        // while it loads.
        Clear();
        if (boards == null) return;
        if (_online && boards.Online != null)
        {
            SetStatus("Loading the board…");
            _loading = boards.Online.ViewAsync(board, boards.PlayerId);
            return;
        }
        // Forgets any online request still running, whose answer would otherwise replace the
        // profile's rows drawn next.
        _loading = null;
        Show(boards.Offline?.View(board, boards.PlayerId));
    }

    protected override void OnUpdate()
    {
        if (_loading is { IsCompleted: true } loading)
        {
            // Cleared before the result is read: a faulted task throws from Result, and would do
            // so on every update if it were still held. Result does not block here because the
            // task has completed.
            _loading = null;
            var view = loading.Result;
            if (view == null) SetStatus("The online boards cannot be reached.");
            else Show(view);
        }
        if (_fetching is { IsCompleted: true } fetching)
        {
            _fetching = null;
            var (ghost, why) = fetching.Result;
            if (ghost == null) SetStatus($"Cannot race it: {why}.");
            else Race(ghost);
        }
    }

    private void Clear()
    {
        if (_list == null) return;
        // Goes from the last child to the first, so the indexes still to visit hold even if a
        // destroyed child leaves the list at once.
        for (int i = _list.Children.Count - 1; i >= 0; i--) Destroy(_list.Children[i].SceneObject);
    }

    private void Show(BoardView? view)
    {
        Clear();
        // A null view, as when the profile keeps no boards, reads the same as an empty board.
        if (view == null || view.Total == 0)
        {
            SetStatus(_online ? "No verified runs on this board yet: be the first." : "No runs of yours here yet: drive one and it is listed.");
            return;
        }
        var mine = view.Mine;
        SetStatus(mine == null ? $"{view.Total} on this board · you are not on it yet"
            : $"Your best: #{mine.Rank} of {view.Total} · {BoardRules.Format(view.Board, mine.Score)}");
        // Ranks already drawn, because the lines around the player can overlap the top ones. With
        // 1 to 10 on top and 8 to 12 around, 8, 9 and 10 are skipped, one gap row is drawn, then
        // 11 and 12 follow.
        var shown = new HashSet<int>();
        foreach (var e in view.Top)
        {
            AddRow(view.Board, e, mine);
            shown.Add(e.Rank);
        }
        bool gap = true;
        foreach (var e in view.Around)
        {
            if (!shown.Add(e.Rank)) continue;
            if (gap)
            {
                var dots = HudStyle.Label(_list!, "Gap", "· · ·", 22, HudStyle.Muted, TextAnchor.MiddleCenter, AnchorPreset.TopLeft, Vector2.Zero,
                    new Vector2(1200, 24), bold: false);
                dots.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 24;
                gap = false;
            }
            AddRow(view.Board, e, mine);
        }
    }

    private void AddRow(string board, BoardEntry e, BoardEntry? mine)
    {
        // Compared by key, not by name: the profile's board lists several runs under one player,
        // and only the best of them is highlighted.
        bool me = mine != null && e.Key == mine.Key;
        // The position stays zero because the list's layout group stacks the rows, using the
        // preferred height set below.
        var row = HudStyle.Rect(_list!, "Entry", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(1300, RowHeight));
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var bg = HudStyle.Panel(row, me ? new Color(1f, 0.5f, 0.14f, 0.22f) : HudStyle.RowBackground, 10, shadow: false);
        bg.OutlineWidth = 0;
        var color = me ? HudStyle.DriftHot : HudStyle.TextColor;
        HudStyle.Label(row.Transform, "Rank", "#" + e.Rank.ToString(CultureInfo.InvariantCulture), 26, color, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(16, 0), new Vector2(90, RowHeight));
        HudStyle.Label(row.Transform, "Name", e.Nickname, 26, color, TextAnchor.MiddleLeft, AnchorPreset.Left, new Vector2(110, 0),
            new Vector2(380, RowHeight), bold: me);
        HudStyle.Label(row.Transform, "Score", BoardRules.Format(board, e.Score), 26, color, TextAnchor.MiddleRight, AnchorPreset.Left,
            new Vector2(490, 0), new Vector2(200, RowHeight));
        HudStyle.Label(row.Transform, "When", $"{e.DateUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)} · v{e.GameVersion}", 22,
            HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.Left, new Vector2(720, 0), new Vector2(300, RowHeight), bold: false);
        string key = e.Key;
        GarageUi.Button(row.Transform, "RACE THIS GHOST", () => Fetch(board, key), ButtonStyle.Primary, "RaceGhostButton", AnchorPreset.Right,
            new Vector2(-6, 0), new Vector2(250, RowHeight - 6), 20);
    }

    private void Fetch(string board, string key)
    {
        var boards = GameBoards.Of(Context);
        if (boards == null || _fetching != null) return;
        if (Vehicle.KMTV_PlayerPrefs.GetBool(Context.Preferences, VX_MainMenuManager.MultiplayerKey))
        {
            SetStatus("Switch online mode off to race a ghost: online races are not recorded.");
            return;
        }
        SetStatus("Fetching the ghost…");
        // The source is read at the click, yet still matches the row, since switching source
        // reloads the list and clears its rows.
        _fetching = boards.FetchGhostAsync(board, key, _online);
    }

    private void Race(Replay ghost)
    {
        // The checks come before any write, so a refused ghost leaves the preferences and the
        // recorder as they were.
        var h = ghost.Header;
        var entry = Context.Scenes.FindEntry(h.Scene);
        var recorder = Context.GetService<ReplayRecorder>();
        if (entry == null || recorder == null || _menu == null)
        {
            SetStatus($"Cannot race it: the track '{h.Scene}' is not in this game.");
            return;
        }
        // A negative level means the course has no levels, so the chosen level is left alone.
        if (h.Level >= 0)
        {
            int unlocked = Context.Preferences.GetInt(Levels.DriftLevelProgress.UnlockedKey, 0);
            // Both numbers count from zero, and the message adds one. With 2 unlocked, a ghost of
            // level 2 may be raced, while one of level 3 asks for level 4.
            if (h.Level > unlocked)
            {
                SetStatus($"Unlock level {h.Level + 1} first to race this ghost.");
                return;
            }
            Context.Preferences.SetInt(Levels.DriftLevelProgress.LevelIdKey, h.Level);
        }
        // Handed over before the scene is opened, so the request is already waiting when the
        // course starts.
        recorder.GhostRequest = ghost;
        Engine.Logging.Log.Info("boards", $"RACE THIS GHOST: {h.CourseKey}, {ghost.Path}");
        _menu.OpenScene(entry.Index);
    }

    private void SetStatus(string text)
    {
        // Compares references, not text: a repeated literal is skipped, while an interpolated
        // string is a new object and is written again. _shownStatus is correct only while status
        // changes go through this method.
        if (_status == null || ReferenceEquals(text, _shownStatus)) return;
        _shownStatus = text;
        _status.Content = text;
    }

    /// <summary>
    /// The line under the results card: where the run stands ("#12 on Track1") or why it did not rank, and a
    /// LEADERBOARDS button that goes back to the menu with that board open.
    /// </summary>
    public static void MountOnResults(Transform buttons, Action quit)
    {
        // A child of the card's button row, hung just below the card: it slides in with the buttons, and the
        // keyboard's first focus stays on them.
        var strip = HudStyle.RectAt(buttons, "BoardStrip", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(860, 70));
        HudStyle.Panel(strip, HudStyle.CardBackground, 16);
        var line = HudStyle.Label(strip.Transform, "BoardLine", "", 26, HudStyle.DriftHot, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(24, 0), new Vector2(560, 60));
        // Must sit on the label's own object, where ResultLine looks for its Text.
        line.SceneObject.AddComponent<ResultLine>();
        GarageUi.Button(strip.Transform, "LEADERBOARDS", () =>
        {
            var ctx = GameContext.Current;
            // Set before quit, because the menu tests the request while it is being built. With no
            // last board it stays null and the menu opens without the panel.
            if (GameBoards.Of(ctx) is { } boards) boards.OpenRequest = boards.LastBoard;
            quit();
        }, ButtonStyle.Secondary, "ResultsLeaderboardsButton", AnchorPreset.Right, new Vector2(-8, 0), new Vector2(250, 56), 22);
    }

    /// <summary>Keeps the results line on the last run's standing (reassigned only when it changes).</summary>
    private sealed class ResultLine : Component
    {
        private Text? _text;
        private string? _shown;

        protected override void OnUpdate()
        {
            _text ??= SceneObject.GetComponent<Text>();
            // Read on each update because the standing can change after the card appears: the
            // online reply is stored from a worker thread. The property returns the same string
            // object until it is reassigned, so the reference check below is enough to spot a
            // change.
            var line = GameBoards.Of(Context)?.LastRunLine ?? "Finish a run to see where it ranks.";
            if (_text == null || ReferenceEquals(line, _shown)) return;
            _shown = line;
            _text.Content = line;
        }
    }
}
