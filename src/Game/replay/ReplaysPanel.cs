using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Replay;

/// <summary>
/// The replays list of the garage and the main menu: the newest races of the replays folder,
/// one row each (track, mode, place, time, date), with WATCH (the host opens the viewer) and
/// DELETE; a file that cannot be played is listed with why, and can be deleted.
/// </summary>
public sealed class ReplaysPanel : Behaviour
{
    public const string OpenName = "OpenReplays";

    /// <summary>Rows the panel shows: the newest.</summary>
    public const int Rows = 8;

    private const float RowWidth = 900f;
    private const float RowHeight = 46f;
    private const float RowGap = 6f;
    private const float RowTextInset = 14f;
    private const float RowButtonInset = 3f;
    private const float RowEndInset = 8f;
    private const float ButtonWidth = 110f;
    private const float ButtonGap = 10f;

    public SceneObject? panel;
    public SceneObject? rowsRoot;
    public Text? empty;

    private readonly List<SceneObject> rows = new();

    public void Open()
    {
        panel?.SetActive(true);
        Fill();
    }

    public void Close() => panel?.SetActive(false);

    private void Fill()
    {
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        var entries = ReplayLibrary.Of(Engine)?.List() ?? [];
        if (empty is not null) empty.Owner.SetActive(entries.Count == 0);
        for (int i = 0; i < entries.Count && i < Rows; i++) rows.Add(Row(entries[i], i));
    }

    private SceneObject Row(ReplayEntry entry, int i)
    {
        // A row of the list's column: the summary takes what its two buttons leave.
        var row = UiFactory.CreatePanel(rowsRoot!, "ReplayRow" + i.ToString(CultureInfo.InvariantCulture), i % 2 == 0 ? UiStyle.PanelLight : UiStyle.Panel).Owner;
        row.GetBehaviour<RectTransform>()!.sizeDelta = new System.Numerics.Vector2(RowWidth, RowHeight);
        var line = row.AddBehaviour<RowLayout>();
        line.padding = new System.Numerics.Vector4(RowTextInset, RowButtonInset, RowEndInset, RowButtonInset);
        line.spacing = new System.Numerics.Vector2(ButtonGap, 0);
        line.childAlignment = TextAnchor.MiddleLeft;
        var summary = UiFactory.CreateText(row, "Summary", Describe(entry), UiStyle.MinTextSize, TextAnchor.MiddleLeft, entry.Summary is null ? UiStyle.TextDim : UiStyle.TextColor);
        summary.GetBehaviour<RectTransform>()!.sizeDelta = new System.Numerics.Vector2(0, RowHeight);
        summary.Owner.AddBehaviour<LayoutElement>().flexible = true;
        if (entry.Summary is not null && RunHooks.Of(Engine).WatchReplay is { } watch)
        {
            var w = Button(row, "WatchReplay", "WATCH", ButtonWidth, RowHeight - (2 * RowButtonInset));
            w.onClick.AddListener(() => watch(entry.Path));
        }

        var d = Button(row, "DeleteReplay", "DELETE", ButtonWidth, RowHeight - (2 * RowButtonInset), UiStyle.Secondary);
        d.onClick.AddListener(() =>
        {
            ReplayLibrary.Of(Engine)?.Delete(entry.Path);
            Fill();
        });
        return row;
    }

    /// <summary>One row's text: "FormulaTrack1  Career  1ST  2:20.21  2027-01-04 18:50", or the file and why it cannot be played.</summary>
    public static string Describe(ReplayEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Summary is not { } s) return $"{entry.FileName}: {entry.Problem}";
        var inv = CultureInfo.InvariantCulture;
        string place = s.Place is >= 0 and < 5 ? ProgressKeys.PlaceWords[s.Place] : s.Outcome;
        int minutes = (int)(s.RaceSeconds / 60);
        string time = string.Create(inv, $"{minutes}:{s.RaceSeconds - (minutes * 60):00.00}");
        return string.Create(inv, $"{s.Track}  {s.Mode}  {place}  {time}  {s.RecordedAt.UtcDateTime:yyyy-MM-dd HH:mm}");
    }

    /// <summary>
    /// Adds the REPLAYS button to <paramref name="parent"/> at the given place, and the list it
    /// opens over the whole screen; nothing when the scene has no such parent.
    /// </summary>
    public static ReplaysPanel? Add(Scene scene, SceneObject? parent, System.Numerics.Vector2 anchor, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (parent is null) return null;
        var list = scene.CreateObject("ReplaysList").AddBehaviour<ReplaysPanel>();
        var open = Button(parent, OpenName, "REPLAYS", anchor, x, y, width, height, UiStyle.Secondary);
        open.onClick.AddListener(list.Open);

        var canvas = UiFactory.CreateCanvas(scene, "ReplaysCanvas", 40).Owner;
        var screen = UiFactory.CreateImage(canvas, "ReplaysScreen", new Platform.Media.Color(0f, 0f, 0f, 0.6f));
        screen.raycastTarget = true;
        var box = Place(UiFactory.CreatePanel(screen.Owner, "ReplaysBox"), Centre, 0, 0, 960, 600);
        Place(UiFactory.CreateText(box.Owner, "Title", "REPLAYS", UiStyle.TitleSize, bold: true), TopCentre, 0, 18, 600, 52);
        list.rowsRoot = Group(box.Owner, "ReplayRows", TopCentre, 0, 84, RowWidth, Rows * (RowHeight + RowGap));
        var column = list.rowsRoot.AddBehaviour<ColumnLayout>();
        column.spacing = new System.Numerics.Vector2(0, RowGap);
        column.childAlignment = TextAnchor.UpperCenter;
        list.empty = Place(UiFactory.CreateText(box.Owner, "NoReplays", "No races recorded yet", UiStyle.BodySize, color: UiStyle.TextDim), Centre, 0, 0, 600, 46);
        var close = Button(box.Owner, "CloseReplays", "CLOSE", BottomCentre, 0, -20, 240, 60);
        close.onClick.AddListener(list.Close);
        list.panel = screen.Owner;
        screen.Owner.SetActive(false);
        return list;
    }

    /// <summary>Puts the button into the garage's car screen and under the main menu's PROFILE.</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SceneLoaded += scene =>
        {
            if (ReplayLibrary.Of(engine) is null) return;
            if (scene.BuildIndex == GameScenes.Garage)
                Add(scene, scene.FindByName("StartButton")?.Transform.Parent?.Owner, BottomCentre, -40, -24, 240, 68);
            else if (scene.BuildIndex == GameScenes.MainMenu)
                Add(scene, scene.FindByName("OpenProfile")?.Transform.Parent?.Owner, TopLeft, 32, 112, 220, 64);
        };
    }
}
