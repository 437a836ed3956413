/*
 * Builds the replay list of the main menu and refills it whenever the panel is enabled. Mount
 * creates the panel inactive, attaches the component, gives it the list and the ghost toggle, and
 * adds the button that activates it. Activation leads to OnEnabled, which sets the toggle from the
 * preferences and calls Fill. Fill loads the runs one by one, has Describe put each into words and
 * AddRow draw it; a WATCH button passes the run's path back to the recorder.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Replays;

/// <summary>
/// The main menu's replays: the latest recorded runs, newest first, each with what it scored and a button to watch
/// it, and the switch for racing the best run as a ghost. The list is read each time the panel opens.
/// </summary>
public sealed class ReplaysPanel : Component
{
    public const string PanelName = "Replays";
    public const string GhostToggleName = "GhostToggle";
    public const string EmptyText = "No runs yet: drive a race or a drift level and it is recorded here.";
    /// <summary>
    /// Caps the files loaded per opening as well as the rows drawn; a run that cannot be played
    /// uses up a row too.
    /// </summary>
    private const int Rows = 8;

    /// <summary>
    /// Both fields stay null until Mount sets them, just after AddComponent.
    /// </summary>
    private Transform? _list;
    private Toggle? _ghost;

    /// <summary>Adds the panel and its "REPLAYS" button to a main menu being built.</summary>
    public static void Mount(MainMenuLayout layout)
    {
        var menu = layout.Manager;
        var panel = HudStyle.Rect(layout.Canvas.Transform, PanelName, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var card = GarageUi.Card(panel.Transform, "Card", AnchorPreset.Center, new Vector2(0, -40), new Vector2(1240, 800));
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        var title = HudStyle.Label(card.Transform, "Heading", "REPLAYS", 40, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(48, -34), new Vector2(700, 56));
        title.RectTransform.Pivot = new Vector2(0, 1);

        var list = HudStyle.Rect(card.Transform, "List", AnchorPreset.Stretch, new Vector2(0, -20), new Vector2(-96, -260));
        var stack = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 10;
        // Rows are not stretched to share the list's height; each brings its own through a
        // LayoutElement.
        stack.ChildForceExpandHeight = false;
        stack.ChildControlWidth = true;

        var ghost = UiFactory.CreateToggle(card.Transform, "Race my best run as a ghost", isOn: true, name: GhostToggleName);
        ghost.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 44), new Vector2(520, 60));

        var panelObject = panel.SceneObject;
        MainMenuBuilder.CardBack(card.Transform, panelObject, menu);

        var component = panelObject.AddComponent<ReplaysPanel>();
        component._list = list.Transform;
        component._ghost = ghost;
        ghost.OnValueChanged.AddListener(on => component.Context.Preferences.SetInt(GhostCar.ShowGhostKey, on ? 1 : 0));

        var open = UiFactory.CreateButton(layout.ExtraButtons.Transform, "REPLAYS", null, ButtonStyle.Secondary, "ReplaysButton");
        open.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        open.OnClick.AddListener(() =>
        {
            menu.OpenMenu(null);
            panelObject.SetActive(true);
        });
    }

    protected override void OnEnabled()
    {
        // Set without notifying, so that showing the stored choice does not run the listener that
        // writes the preference.
        _ghost?.SetIsOnWithoutNotify(GhostCar.IsWanted(Context));
        Fill();
    }

    private void Fill()
    {
        if (_list == null) return;
        // Backwards, so a child leaving the collection cannot shift those still to be visited.
        for (int i = _list.Children.Count - 1; i >= 0; i--) Destroy(_list.Children[i].SceneObject);
        var recorder = Context.GetService<ReplayRecorder>();
        // Without a recorder or a library the list is empty and the panel shows EmptyText.
        var runs = recorder?.Library?.Runs() ?? [];
        var version = Context.GetService<DeploymentSettings>()?.Version;
        int shown = 0;
        foreach (var path in runs)
        {
            if (shown == Rows) break;
            string line;
            bool playable = true;
            try
            {
                var replay = Replay.Load(path, version);
                line = Describe(replay);
            }
            catch (ReplayFormatException e)
            {
                // An unreadable run keeps its row and gives the reason, so one bad file does not
                // hide the runs after it.
                line = $"{Path.GetFileNameWithoutExtension(path)}: cannot be played ({e.Message})";
                playable = false;
            }
            // A null path tells AddRow to leave out the button.
            AddRow(line, playable ? path : null, recorder);
            shown++;
        }
        // Failed runs were counted too, so this text appears only when there was no run to list.
        if (shown == 0)
        {
            var empty = HudStyle.Label(_list, "Empty", EmptyText, 28, HudStyle.Muted, TextAnchor.MiddleLeft,
                AnchorPreset.TopLeft, Vector2.Zero, new Vector2(1100, 60), bold: false);
            empty.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        }
    }

    /// <summary>"Track1 · 24 Dec 15:20 · 1158 points · 58 ₺" and how it ended.</summary>
    public static string Describe(Replay replay)
    {
        var h = replay.Header;
        string when = h.RecordedUtc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
        // Levels count from 0 and a negative one means a track: Level 2 reads "Drift level 3",
        // Level -1 gives the scene's name.
        string course = h.Level >= 0 ? $"Drift level {h.Level + 1}" : h.Scene;
        // A recording without a result has no score to show, so the line ends here.
        if (replay.Result is not { } r) return $"{course} · {when} · cut short";
        // On a level only Won decides the wording, on a track only Finished.
        string end = h.Level >= 0 ? (r.Won ? $"won in {r.RaceSeconds:F1} s" : "not won") : r.Finished ? "finished" : "left early";
        return $"{course} · {when} · {HudFormat.Points(r.Points)} points · {r.Coins}{GameLanguage.Of(GameContext.Current).CoinsAfter} · {end}";
    }

    private void AddRow(string text, string? path, ReplayRecorder? recorder)
    {
        // Fill has already returned if _list is null.
        var row = HudStyle.Rect(_list!, "Run", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(1144, 62));
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 62;
        var bg = HudStyle.Panel(row, HudStyle.RowBackground, 14, shadow: false);
        bg.OutlineWidth = 0;
        HudStyle.Label(row.Transform, "Text", text, 24, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(24, 0), new Vector2(900, 50), bold: false);
        if (path == null || recorder == null) return;
        GarageUi.Button(row.Transform, "WATCH", () => recorder.Watch(path), ButtonStyle.Primary, "WatchButton",
            AnchorPreset.Right, new Vector2(-12, 0), new Vector2(170, 50), 24);
    }
}
